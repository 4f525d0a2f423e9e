using System.Numerics;

/// <summary>
/// What the run asks of the chests: whether one may drop, and whether one lies on the floor. Until the
/// chests exist no chest drops.
/// </summary>
public static class RunChests
{
    public interface IChests
    {
        void TrySpawnChest(Vector3 position);
        bool ChestActive();
        bool HasChest();
    }

    sealed class NoChests : IChests
    {
        public void TrySpawnChest(Vector3 position) { }
        public bool ChestActive() => false;
        public bool HasChest() => false;
    }

    static readonly IChests s_none = new NoChests();

    public static IChests Current { get; set; } = s_none;

    internal static void Reset() => Current = s_none;
}
