/// <summary>
/// The game's named sounds of the audio list ("ButtonPositive", "StartPressed", ...). The audio service
/// is not part of this build yet, so a sound is only recorded; the switches read as on.
/// </summary>
public static class GameSounds
{
    public const string ButtonPositive = "ButtonPositive";
    public const string ButtonNegative = "ButtonNegative";
    public const string StartPressed = "StartPressed";
    public const string Upgrade = "Upgrade";
    public const string AutoButton = "AutoButton";
    public const string Talk = "Talk";

    static readonly List<string> s_played = new();
    static bool s_sfxEnabled = true;

    /// <summary>Every sound asked for, in order (tests read it).</summary>
    public static IReadOnlyList<string> Played => s_played;

    /// <summary>A game sound on the effects channel: no delay, forced, not looping, pitch 1.</summary>
    public static void Play(string sound)
    {
        if (sound == null) return;
        s_played.Add(sound);
    }

    public static bool SFXEnabled
    {
        get => s_sfxEnabled;
        set => s_sfxEnabled = value;
    }

    public static bool HasClip(string sound) => sound != null;

    internal static void Reset()
    {
        s_played.Clear();
        s_sfxEnabled = true;
    }
}
