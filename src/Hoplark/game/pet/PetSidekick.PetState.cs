public partial class PetSidekick
{
    /// <summary>
    /// OnUpdate has no case for NONE or IDLE, so neither drives the pet forward.
    /// </summary>
    public enum PetState
    {
        NONE = 0,
        IDLE = 1,
        RUN = 2,
        WAIT = 3,
        HIT = 4,
        UPSET = 5,
    }
}
