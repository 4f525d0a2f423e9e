// The run's jump line declares the rest of this class (as partial); the quality travels on GameplayEvents.
public partial class JumpLine
{
    public enum Quality
    {
        NONE = 0,
        OKAY = 1,
        GOOD = 2,
        PERFECT = 3,
    }
}
