/*
 * Decides whether an interstitial may show at a placement, and names the rule that refused it when
 * it may not. CanShowInterstitialAtLocation passes straight on to CheckIntLocationAndCoolDown,
 * which first runs the shared checks of IsIntCoolDownOver and then looks at the placement's own
 * entry in the settings. The times it compares are static and are written by handlers that the
 * constructor attaches to AdEvents, so an instance must exist before a shown ad can count.
 * Settings delays and clock values are compared in milliseconds.
 */
using Engine;
using TLCore;
using TLCore.Utils;

namespace TLAds.Ads;

/// <summary>
/// The interstitial rules: start delays, the cool-down after a rewarded ad, the global cool-down and each
/// placement's own. The times of the last ads are shared by every instance and kept in memory only.
/// </summary>
public sealed class AdsCheckCanShow
{
    /// <summary>
    /// Given by IsIntCoolDownOver; CheckIntLocationAndCoolDown answers LOCATION_NOT_FOUND for
    /// missing settings before it gets that far.
    /// </summary>
    public const string GAME_SETTINGS_MISSING = "GAME_SETTINGS_MISSING";
    public const string START_DELAY = "START_DELAY";
    public const string REWARD_AD_COOLDOWN = "REWARD_AD_COOLDOWN";
    public const string GLOBAL_COOLDOWN = "GLOBAL_COOLDOWN";
    public const string LOCATION_DISABLED = "LOCATION_DISABLED";
    public const string LOCATION_COOLDOWN = "LOCATION_COOLDOWN";
    public const string LOCATION_NOT_FOUND = "LOCATION_NOT_FOUND";

    /// <summary>
    /// Despite the names, these hold the epoch time of the last ad in milliseconds, not an elapsed
    /// time. Zero means no ad yet, which makes the elapsed time so large that an ordinary cool-down
    /// counts as over.
    /// </summary>
    static long m_timeSinceLastRewardAd;
    static long m_timeSinceLastInterstitial;
    static readonly Dictionary<string, long> m_timeSinceLastInterstitialAtLocation = new();

    public AdsCheckCanShow()
    {
        AdEvents.RewardAdShown += UpdateLastRewardAdTime;
        AdEvents.InterstitialAdShown += UpdateLastInterstialAdTime;
        // A cross-promotion ad counts as an interstitial, so it starts the same global and
        // placement cool-downs.
        AdEvents.CrossPromotionAdShown += UpdateLastInterstialAdTime;
    }

    public static long LastRewardAdTime => m_timeSinceLastRewardAd;
    public static long LastInterstitialTime => m_timeSinceLastInterstitial;

    public bool CanShowInterstitialAtLocation(string location, bool isConsecutiveAd, out string cause, bool skipCoolDown)
    {
        cause = null;
        return CheckIntLocationAndCoolDown(location, out cause, isConsecutiveAd, skipCoolDown);
    }

    /// <summary>
    /// The first entry whose name matches exactly, case included, decides; later entries with the
    /// same name are not looked at.
    /// </summary>
    public bool CheckIntLocationAndCoolDown(string location, out string cause, bool isConsecutiveAd, bool skipCooldown)
    {
        cause = null;
        var list = AdsSettings.Ad()?.interstitialLocationSettings;
        if (list == null || list.Length == 0)
        {
            cause = LOCATION_NOT_FOUND;
            return false;
        }
        // Skipping the cool-down also skips the start delays and the reward ad rule, but a
        // placement that is switched off still refuses below.
        if (!skipCooldown && !IsIntCoolDownOver(isConsecutiveAd, out cause)) return false;
        foreach (var entry in list)
        {
            if (entry == null || !string.Equals(entry.location, location, StringComparison.Ordinal)) continue;
            if (!entry.canShow)
            {
                cause = LOCATION_DISABLED;
                return false;
            }
            // A placement with no recorded show has nothing to wait for. The null test must come
            // before the lookup, because a dictionary throws on a null key.
            if (skipCooldown || location == null || !m_timeSinceLastInterstitialAtLocation.TryGetValue(location, out var last))
            {
                cause = null;
                return true;
            }
            // The wait must be exceeded, not just reached: with a cooldown of 30000, an ad shown
            // 30000 ms ago still refuses and one shown 30001 ms ago passes.
            if (Now - last > entry.cooldown)
            {
                cause = null;
                return true;
            }
            cause = LOCATION_COOLDOWN;
            return false;
        }
        cause = LOCATION_NOT_FOUND;
        return false;
    }

    /// <summary>
    /// The cause and the result are worked out separately, so a consecutive ad inside the global
    /// cool-down returns true with GLOBAL_COOLDOWN as cause. Go by the return value, not by the
    /// cause.
    /// </summary>
    public bool IsIntCoolDownOver(bool isConsecutiveAd, out string cause)
    {
        var ad = AdsSettings.Ad();
        if (ad == null)
        {
            cause = GAME_SETTINGS_MISSING;
            return false;
        }
        long sinceStart = ToLong(SecondsSinceStart() * 1000.0);
        bool startOk = sinceStart > ad.interstitialStartDelay;
        // On the first boot both start delays must have passed. A boot count of 0, also given when
        // the statistics can't be reached, is treated as a first boot.
        if (NumberOfBoots() <= 1) startOk &= sinceStart > ad.firstTimeInterstitialStartDelay;
        long now = Now;
        long sinceReward = now - m_timeSinceLastRewardAd;
        long sinceInterstitial = now - m_timeSinceLastInterstitial;
        long global = GetInterstitialGlobalCoolDown();

        if (!startOk) cause = START_DELAY;
        else if (sinceReward <= ad.rewardAdInterstitialCooldown) cause = REWARD_AD_COOLDOWN;
        else if (sinceInterstitial > global) cause = null;
        else cause = GLOBAL_COOLDOWN;

        // A consecutive ad is let off the global cool-down only; the start delays and the wait
        // after a reward ad still hold.
        return startOk && sinceReward > ad.rewardAdInterstitialCooldown && (sinceInterstitial > global || isConsecutiveAd);
    }

    /// <summary>
    /// The multiplier applies only to a player who has answered and refused; one who has not
    /// answered yet keeps the base value. For example, a base of 60000 with a multiplier of 0.5
    /// gives 30000. Missing ad settings give 0 and a missing gdpr group leaves the base unchanged.
    /// </summary>
    public long GetInterstitialGlobalCoolDown()
    {
        var settings = AdsSettings.Current();
        long baseCoolDown = settings?.adSettings?.interstitialGlobalCoolDown ?? 0;
        if (settings != null && AdsConsent.HasConsentService && AdsConsent.HasAnsweredGDPR() && !AdsConsent.HasGivenConsent())
        {
            double multiplier = settings.gdpr?.interstitialGlobalCoolDownNoConsentMultiplier ?? 1f;
            return ToLong(baseCoolDown * multiplier);
        }
        return baseCoolDown;
    }

    public void UpdateLastInterstialAdTime(string location)
    {
        // Without a location neither time is changed, so such a show starts no cool-down at all.
        if (location == null) return;
        long now = Now;
        m_timeSinceLastInterstitial = now;
        m_timeSinceLastInterstitialAtLocation[location] = now;
    }

    public void UpdateLastRewardAdTime(string location) => m_timeSinceLastRewardAd = Now;

    static long Now => TimeUtils.GetEpochTimeMills();

    /// <summary>
    /// Without a running engine loop this is 0, so a start delay of zero or more counts as not yet
    /// over.
    /// </summary>
    static double SecondsSinceStart() => (float)(EngineLoop.Current?.Time.RealSinceStartup ?? 0);

    static int NumberOfBoots() => Zozidovi.Core?.GetUseStats()?.GetNumberOfBoots() ?? 0;

    /// <summary>Truncated toward zero; an infinite or undefined product gives the most negative value.</summary>
    static long ToLong(double value)
    {
        if (double.IsInfinity(value) || double.IsNaN(value)) return long.MinValue;
        // long.MaxValue rounds up to 2^63 as a double, so the test has to include equality to keep
        // the cast below in range.
        if (value >= long.MaxValue) return long.MaxValue;
        if (value <= long.MinValue) return long.MinValue;
        return (long)value;
    }

    /// <summary>
    /// Forgets the times only; handlers already attached to AdEvents stay attached.
    /// </summary>
    internal static void ResetStatics()
    {
        m_timeSinceLastRewardAd = 0;
        m_timeSinceLastInterstitial = 0;
        m_timeSinceLastInterstitialAtLocation.Clear();
    }
}
