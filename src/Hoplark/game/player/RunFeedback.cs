/// <summary>
/// The run's haptics and sounds: haptics go to the haptics service, the named sound to the game's sound list.
/// </summary>
public static class RunFeedback
{
    public const int MEDIUM = 2;
    public const int HEAVY = 3;

    public const string JUMP = "Jump";
    public const string JET_PACK_START = "JetPackStart";
    public const string HIT_FLOOR = "HitFloor";
    public const string PET_HIT = "PetHit";

    public static void Haptic(int type)
    {
        TLCore.Zozidovi.Haptics?.Trigger((TLHaptics.Haptics.HapticsManager.HapticType)type);
    }

    public static void TriggerBurst(int amount, float timeBetween, int type, bool useRealTime, System.Action onComplete)
    {
        var haptics = TLCore.Zozidovi.Haptics;
        // Without the service the burst has nothing to play, so it is over at once.
        if (haptics == null || !haptics.GetSupported()) onComplete?.Invoke();
        else haptics.TriggerBurst(amount, timeBetween, (TLHaptics.Haptics.HapticsManager.HapticType)type, useRealTime, onComplete);
    }

    public static void PlaySFX(string clip) => GameSounds.Play(clip);
}
