public sealed partial class InfinityControls
{
    /// <summary>
    /// The values are the factors MoveInDirection multiplies by, so -1 reverses push and facing.
    /// </summary>
    public enum Direction
    {
        NON_INVERT = 1,
        INVERT = -1,
    }
}
