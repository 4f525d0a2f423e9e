/// <summary>The sounds of the sound list that chests, hats and the results play.</summary>
public static class ItemSounds
{
    public const string ChestLand = "ChestLand";
    public const string ChestOpen = "ChestOpen";
    public const string SwapHats = "SwapHats";
    public const string CollectPressed = "CollectPressed";
}
