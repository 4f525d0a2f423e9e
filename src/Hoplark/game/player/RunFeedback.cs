/// <summary>
/// The run's haptics and sounds. The haptics and audio services are not part of this build yet: a
/// request is recorded (tests read it) and the named sound goes to the game's sound list.
/// </summary>
public static class RunFeedback
{
    public const int MEDIUM = 2;
    public const int HEAVY = 3;

    public const string JUMP = "Jump";
    public const string JET_PACK_START = "JetPackStart";
    public const string HIT_FLOOR = "HitFloor";
    public const string PET_HIT = "PetHit";

    static int s_haptics;
    static int s_bursts;

    public static int HapticCount => s_haptics;
    public static int BurstCount => s_bursts;

    public static void Haptic(int type) => s_haptics++;

    public static void TriggerBurst(int amount, float timeBetween, int type, bool useRealTime, System.Action onComplete)
    {
        s_bursts++;
        onComplete?.Invoke();
    }

    public static void PlaySFX(string clip) => GameSounds.Play(clip);

    internal static void Reset()
    {
        s_haptics = 0;
        s_bursts = 0;
    }
}
