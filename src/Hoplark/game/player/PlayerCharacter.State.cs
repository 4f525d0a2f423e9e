public partial class PlayerCharacter
{
    /// <summary>
    /// Floor contacts count only in FREE_FALL, JUMP_1 and JUMP_2; OnContactEnter ignores them in
    /// other states.
    /// </summary>
    public enum State
    {
        IDLE = 0,
        WAIT = 1,
        TURN = 2,
        CROUCH = 3,
        RUN_FTUE = 4,
        RUN = 5,
        JUMP_1 = 6,
        JUMP_2 = 7,
        BOOST = 8,
        BOOST_FTUE = 9,
        FREE_FALL = 10,
        PET_KICK = 11,
        DEATH = 12,
    }
}
