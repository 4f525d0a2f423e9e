using TLAudio;
using TLCore;

/// <summary>
/// The game's named sounds of the audio list ("ButtonPositive", "StartPressed", ...), played on the
/// effects channel with no delay, forced, not looping, pitch 1. Without an audio service nothing plays and
/// the switches are kept here.
/// </summary>
public static class GameSounds
{
    public const string ButtonPositive = "ButtonPositive";
    public const string ButtonNegative = "ButtonNegative";
    public const string StartPressed = "StartPressed";
    public const string Upgrade = "Upgrade";
    public const string AutoButton = "AutoButton";
    public const string Talk = "Talk";

    static bool s_sfxEnabled = true;

    public static void Play(string sound) => Play(sound, oneShot: false);

    /// <summary>
    /// The named sound as a one-shot on the effects channel (volume 1, pitch 1): it plays over whatever
    /// the channel plays, so a click and a button's own sound are both heard.
    /// </summary>
    public static void PlayOneShot(string sound) => Play(sound, oneShot: true);

    static void Play(string sound, bool oneShot)
    {
        if (sound == null) return;
        var audio = Zozidovi.Audio;
        var clip = Clip(audio?.AudioSoundList, sound);
        if (clip == null) return;
        try
        {
            if (oneShot) audio.PlayOneShotSFX(clip);
            else audio.PlaySFX(clip);
        }
        catch (Exception e) { Engine.Log.Exception(e, "GameSounds: " + sound); }
    }

    /// <summary>The sound-effects switch: the audio service's, or this class's own without one.</summary>
    public static bool SFXEnabled
    {
        get => Zozidovi.Audio is { } audio ? audio.SFXEnabled : s_sfxEnabled;
        set
        {
            if (Zozidovi.Audio is { } audio) audio.SFXEnabled = value;
            else s_sfxEnabled = value;
        }
    }

    /// <summary>Whether the sound list has the clip; without an audio service every sound counts as present.</summary>
    public static bool HasClip(string sound)
    {
        var list = Zozidovi.Audio?.AudioSoundList;
        return list == null ? sound != null : Clip(list, sound) != null;
    }

    public static AudioClipReference Clip(AudioSoundList list, string sound) => list == null ? null : sound switch
    {
        "StartPressed" => list.StartPressed,
        "SwapHats" => list.SwapHats,
        "Jump" => list.Jump,
        "Upgrade" => list.Upgrade,
        "ChestOpen" => list.ChestOpen,
        "HitFloor" => list.HitFloor,
        "ChestLand" => list.ChestLand,
        "JetPackStart" => list.JetPackStart,
        "CollectPressed" => list.CollectPressed,
        "PetHit" => list.PetHit,
        "ButtonPositive" => list.ButtonPositive,
        "ButtonNegative" => list.ButtonNegative,
        "AutoButton" => list.AutoButton,
        "MusicMain" => list.MusicMain,
        "MusicMenu" => list.MusicMenu,
        "UpgradeButton" => list.UpgradeButton,
        "Talk" => list.Talk,
        "NewRecord" => list.NewRecord,
        "PrizeBoxCoins" => list.PrizeBoxCoins,
        "PrizeBoxTopReward" => list.PrizeBoxTopReward,
        "PrizeBoxKeyUnlocked" => list.PrizeBoxKeyUnlocked,
        "ProgressRewardTargetHit" => list.ProgressRewardTargetHit,
        "CoinWidgetTallyUp" => list.CoinWidgetTallyUp,
        "CoinWidgetTallyDown" => list.CoinWidgetTallyDown,
        "JetpackThrustLoop" => list.JetpackThrustLoop,
        "PerfectJump" => list.PerfectJump,
        "PetHitImpact" => list.PetHitImpact,
        _ => null,
    };

    internal static void Reset()
    {
        s_sfxEnabled = true;
    }
}
