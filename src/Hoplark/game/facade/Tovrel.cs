using Engine.Net;
using TLAnalytics.Analytics;
using TLCore;
using TLAudio;
using TLGameSettings.GameSettings;
using TLHaptics.Haptics;

/// <summary>
/// The game's static facade over <see cref="Zozidovi"/>: typed save values with sub-keys, settings,
/// localised text, ads, the info pop-up and the count of rewarded-ad offers. It keeps no state.
/// Calls whose service is not part of this build take the path of a missing manager.
/// </summary>
public static class Tovrel
{
    // ----- ads -----
    public static void EnableBannerAds(bool enabled) => Zozidovi.Ads?.SetBannerAdsEnabled(enabled);

    /// <summary>
    /// A rewarded ad: success on a finished video; the info pop-up on a failure or without internet.
    /// <paramref name="fail"/> runs once, and only when no finished video is coming: at once without
    /// internet or without an ads service, else from the ad's result when it did not finish.
    /// </summary>
    public static void ShowRewardAd(string location, Action success, Action fail = null)
    {
        if (!IsInternetReachable())
        {
            ShowPopUpInfo(null);
            Safe(fail, "reward ad fail callback");
            return;
        }
        var ads = s_rewardAds();
        if (ads == null)
        {
            // No ads service: no ad is coming, so no result will arrive either.
            Safe(fail, "reward ad fail callback");
            return;
        }
        bool answered = false;
        ads(location, result =>
        {
            if (answered) return;
            answered = true;
            switch (result)
            {
                case RewardResult.Finished:
                    Safe(success, "reward ad success callback");
                    return;
                case RewardResult.Failed:
                    ShowPopUpInfo(null, GetLocalisedText("PopupNoConnection.NoAdToShow"));
                    break;
                case RewardResult.FailedNoInternet:
                    ShowPopUpInfo(null);
                    break;
            }
            Safe(fail, "reward ad fail callback");
        });
    }

    /// <summary>The results of a rewarded video, as the ads service answers them.</summary>
    public enum RewardResult { Failed = 0, FailedNoInternet = 1, Skipped = 2, Finished = 3 }

    /// <summary>
    /// The rewarded-video request of the ads service; none without an ads manager. It stays for the pay-once
    /// guards here and in GameAdRequests: their tests answer twice, and no real ads layer does (it clears its
    /// callback), so only this reaches the guards. Tests that answer a request late, or fail a show they have
    /// already seen asked for, hold the answer here too. Reset with the statics.
    /// </summary>
    internal static Func<Action<string, Action<RewardResult>>> s_rewardAds = DefaultRewardAds;

    static Action<string, Action<RewardResult>> DefaultRewardAds()
    {
        var ads = Zozidovi.Ads;
        if (ads == null || !ads.HasAdsManager) return null;
        return (location, result) => ads.ShowRewardAd(location, r => result?.Invoke((RewardResult)(int)r));
    }

    public static void ShowInterstitialAd(string location, Action finished = null) => Zozidovi.Ads?.ShowInterstitialAd(location, finished);

    // ----- settings, connection -----
    public static GameSettings GetGameSettings() => GameSettingsReader.Current();

    public static bool CheckCanPlay(Action closeCallback = null) => Zozidovi.Core?.CheckForConnectionToPlay(closeCallback) ?? true;

    public static bool IsInAirplaneMode() => Zozidovi.Core?.IsAirplaneMode() ?? false;

    public static bool IsInternetReachable() => Network.Reachability != Reachability.NotReachable;

    // ----- text -----
    /// <summary>The localised text of the key; the built-in English text when none is found; else the key.</summary>
    public static string GetLocalisedText(string key)
    {
        string text = null;
        try { text = Zozidovi.Localisation?.GetLocalisedString(key); }
        catch (Exception e) { Engine.Log.Exception(e, "Tovrel: localised text"); }
        if (string.IsNullOrEmpty(text)) text = GameTexts.English(key);
        return text ?? key ?? "";
    }

    /// <summary>The localised text used as a format; a text that is no valid format is shown as it stands.</summary>
    public static string GetLocalisedText(string key, params object[] formatting) => SafeFormat(GetLocalisedText(key), formatting);

    public static string SafeFormat(string format, params object[] values)
    {
        if (format == null) return "";
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, values ?? Array.Empty<object>()); }
        catch (FormatException)
        {
            Engine.Log.Warning("Tovrel: a localised text is not a valid format; shown unformatted.");
            return format;
        }
    }

    // ----- analytics -----
    public static void IncreaseRewardAdOfferedCount()
    {
        var schema = Zozidovi.Analytics?.GetOrJoinEvent<RewardAdOfferedSchema>();
        if (schema != null) schema.OfferedCount = schema.OfferedCount + 1;
    }

    public static void RecordNewPlay() => Zozidovi.Core?.GetUseStats()?.RecordANewPlay();

    // ----- sounds and haptics -----
    public static void PlaySFX(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action callback = null, int channel = 2, float pitch = 1f) =>
        Zozidovi.Audio?.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayMusic(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action callback = null, int channel = 1, float pitch = 1f) =>
        Zozidovi.Audio?.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayOneShotSFX(AudioClipReference clip, float volume = 1f, int channel = 2, float pitch = 1f) =>
        Zozidovi.Audio?.PlayOneShotSFX(clip, volume, channel, pitch);

    public static void TriggerHaptics(HapticsManager.HapticType type) => Zozidovi.Haptics?.Trigger(type);

    public static void SetChannelVolume(int channel, float volume) => Zozidovi.Audio?.SetChannelVolume(channel, volume);
    public static void SetChannelVolumeInTime(int channel, float volume, float time) => Zozidovi.Audio?.SetChannelVolumeInTime(channel, volume, time);
    public static void StopSFX(int channel = 2) => Zozidovi.Audio?.Stop(channel);

    // ----- rating, pop-ups -----
    public static void ShowRateUs() => Zozidovi.Rating?.TryShowRatingPopUp();

    public static void ShowPopUpInfo(Action closedCallback, string overrideBodyText = null) => Zozidovi.Core?.ShowPopUpInfo(closedCallback, overrideBodyText);

    // ----- save values -----
    public static void Save() => Zozidovi.Core?.SaveBucketData();

    public static int GetInt(string bucketKey, int defaultValue, string subKey = null) => Zozidovi.Core?.GetInt(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static int IncrementAndSetInt(string bucketKey, string subKey = null, int increment = 1)
    {
        int value = unchecked(GetInt(bucketKey, 0, subKey) + increment);
        SetInt(bucketKey, value, subKey);
        return value;
    }

    public static void SetInt(string bucketKey, int value, string subKey = null) => Zozidovi.Core?.SetInt(bucketKey, value, subKey);
    public static float GetFloat(string bucketKey, float defaultValue, string subKey = null) => Zozidovi.Core?.GetFloat(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static void SetFloat(string bucketKey, float value, string subKey = null) => Zozidovi.Core?.SetFloat(bucketKey, value, subKey);
    public static bool GetBool(string bucketKey, bool defaultValue, string subKey = null) => Zozidovi.Core?.GetBool(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static void SetBool(string bucketKey, bool value, string subKey = null) => Zozidovi.Core?.SetBool(bucketKey, value, subKey);
    public static long GetLong(string bucketKey, long defaultValue, string subKey = null) => Zozidovi.Core?.GetLong(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static void SetLong(string bucketKey, long value, string subKey = null) => Zozidovi.Core?.SetLong(bucketKey, value, subKey);
    public static string GetString(string bucketKey, string defaultValue, string subKey = null) => Zozidovi.Core != null ? Zozidovi.Core.GetString(bucketKey, defaultValue, subKey) : defaultValue;
    public static void SetString(string bucketKey, string value, string subKey = null) => Zozidovi.Core?.SetString(bucketKey, value, subKey);
    public static List<T> GetList<T>(string bucketKey, string subKey = null) => Zozidovi.Core?.GetList<T>(bucketKey, subKey) ?? new List<T>();
    public static void SetList<T>(string bucketKey, List<T> value, string subKey = null) => Zozidovi.Core?.SetList(bucketKey, value, subKey);
    public static Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string subKey = null) => Zozidovi.Core?.GetDictionary<K, V>(bucketKey, subKey) ?? new Dictionary<K, V>();
    public static void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> value, string subKey = null) => Zozidovi.Core?.SetDictionary(bucketKey, value, subKey);

    static void Safe(Action action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Engine.Log.Exception(e, "Tovrel: " + what); }
    }

    internal static void Reset() => s_rewardAds = DefaultRewardAds;
}
