using System.Text;
using Engine;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;
using TLCore.WebResources;
using TLServer.Requests;

namespace TLCrossPromotion;

/// <summary>
/// One named place where the older cross-promotion shows: its ads in answer order, the rotation index that
/// survives restarts, the next ad's video cached ahead, and the counters that decide whether it may show now.
/// </summary>
public class CrossPromotionLocation
{
    public const string EXTRAPARAM_BOOTSBEFOREFIRST = "bootsBeforeFirst";
    public const string EXTRAPARAM_BOOTSBETWEEN = "bootsBetween";
    public const string EXTRAPARAM_ADSBEFOREFIRST = "adsBeforeFirst";
    public const string EXTRAPARAM_ADSBETWEEN = "adsBetween";
    public const string EXTRAPARAM_MINIMUNADSBEFOREPERSESSION = "minimumAdsBeforePerSession";
    public const string EXTRAPARAM_TIMEBEFORE = "timeBefore";
    public const string EXTRAPARAM_COOLDOWN = "coolDown";
    public const string EXTRAPARAM_DELAYBEFORECLOSE = "delayBeforeClose";
    public const string EXTRAPARAM_LOOPLIST = "loopList";

    const string BUCKET = BucketCrossPromotion.STORAGE_KEY;
    const string EMPTY_STATUS = "empty";

    readonly List<CrossPromotionAd> m_ads;
    CrossPromotionAd m_currentAd;
    readonly CrossPromotionLocationInfo m_locationInfo;
    int m_index;
    readonly string m_name;
    readonly CrossPromotionCache m_cache;

    // The boot check and the ad count are this location's, for this process only: one location's start
    // count must not answer for another's.
    bool m_hasCounterIncreased;
    bool m_canShowCrossPromotionBootsBetween;
    int m_adsThisSession;

    public CrossPromotionLocation(CrossPromotionLocationInfo info, List<CrossPromotionAd> ads, string name, CrossPromotionCache cache)
    {
        m_locationInfo = info;
        m_ads = ads ?? new List<CrossPromotionAd>();
        m_name = name;
        m_cache = cache;
    }

    public int AdsCount => m_ads.Count;
    public bool ShowAds => m_locationInfo?.showAds ?? false;
    public string Name => m_name;
    public int Index => m_index;
    public bool Muted => m_locationInfo?.mute ?? false;
    public CrossPromotionLocationInfo Info => m_locationInfo;
    public IReadOnlyList<CrossPromotionAd> Ads => m_ads;

    static Zozidovi.CoreAccess Core => Zozidovi.Core;

    // ----- set-up -----

    public void Init()
    {
        m_index = Core?.GetInt(BucketCrossPromotion.CROSSPROMOTIONLOCINDEX, 0, m_name) ?? 0;
        TryWrapIndexInLimits();
        SaveIndex();
        CheckExpiracy();
        if (!IsIndexInLimits()) return;
        m_currentAd ??= m_ads[m_index];
        m_cache?.CacheVideo(m_currentAd.videoUrl);
    }

    /// <summary>
    /// Starts the rotation again when the list changed since the last reset, or on a new day with "dailyReset".
    /// The hash covers the ads themselves, so a new list is noticed; the index in use is reset with the saved one,
    /// so a later bump cannot undo the reset.
    /// </summary>
    public void CheckExpiracy()
    {
        var hash = Encryption.CalculateMD5Hash(ListText());
        var saved = Core?.GetString(BucketCrossPromotion.CROSSPROMOTIONLOCHASH, null, m_name);
        bool reset = hash != saved || (m_locationInfo != null && m_locationInfo.dailyReset && IsNewDay());
        if (!reset) return;
        Core?.SetString(BucketCrossPromotion.CROSSPROMOTIONLOCHASH, hash, m_name);
        m_index = 0;
        SaveIndex();
    }

    string ListText()
    {
        var text = new StringBuilder();
        foreach (var ad in m_ads)
            text.Append(ad.objectID).Append('|').Append(ad.updatedOn).Append('|').Append(ad.videoUrl).Append('|')
                .Append(ad.backupImageUrl).Append('|').Append(ad.actionUrl).Append('\n');
        return text.ToString();
    }

    /// <summary>True once per new local day; the very first check only notes the day.</summary>
    public bool IsNewDay()
    {
        int today = TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeMilliseconds(TimeUtils.GetEpochTimeMills()).UtcDateTime, TimeUtils.LocalZone).DayOfYear;
        // Stored as "CrossPromotionLocDay" followed by the name: the bucket knows the key, the name follows it.
        int saved = Core?.GetInt(BucketCrossPromotion.CROSSPROMOTIONLOCDAY, -1, m_name) ?? -1;
        if (saved == today) return false;
        Core?.SetInt(BucketCrossPromotion.CROSSPROMOTIONLOCDAY, today, m_name);
        return saved != -1;
    }

    // ----- rotation -----

    public bool IsIndexInLimits() => m_index < m_ads.Count;

    public void TryWrapIndexInLimits()
    {
        if (GetBoolParam(EXTRAPARAM_LOOPLIST) && m_index >= m_ads.Count) m_index = 0;
    }

    public bool CanShow() => m_ads.Count > 0 && ShowAds && IsIndexInLimits();

    public void UpdateAd()
    {
        if (IsIndexInLimits()) m_currentAd = m_ads[m_index];
    }

    public bool IsEmptyAd() => m_currentAd?.status == EMPTY_STATUS;

    public void CacheNext()
    {
        int next = m_index + 1;
        if (next >= m_ads.Count && GetBoolParam(EXTRAPARAM_LOOPLIST)) next = 0;
        if (next >= 0 && next < m_ads.Count) m_cache?.CacheVideo(m_ads[next].videoUrl);
    }

    public int BumpIndex()
    {
        m_index++;
        TryWrapIndexInLimits();
        SaveIndex();
        return m_index;
    }

    void SaveIndex() => Core?.SetInt(BucketCrossPromotion.CROSSPROMOTIONLOCINDEX, m_index, m_name);

    // ----- show checks -----

    /// <summary>Counts this start towards the next boot-counted show, once per process.</summary>
    public bool CanShow_BootsBetween()
    {
        if (m_hasCounterIncreased) return m_canShowCrossPromotionBootsBetween;
        int counter = Core?.GetInt(BucketCrossPromotion.INTERSTITIAL_BOOT_COUNTER, 0, m_name) ?? 0;
        bool first = Core?.GetBool(BucketCrossPromotion.INTERSTITIAL_BOOT_FIRST, false, m_name) ?? false;
        bool answer;
        int needed = first ? GetIntParam(EXTRAPARAM_BOOTSBETWEEN) : GetIntParam(EXTRAPARAM_BOOTSBEFOREFIRST);
        if (counter < needed)
        {
            counter++;
            answer = false;
        }
        else
        {
            if (!first) Core?.SetBool(BucketCrossPromotion.INTERSTITIAL_BOOT_FIRST, true, m_name);
            answer = true;
            counter = 0;
        }
        Core?.SetInt(BucketCrossPromotion.INTERSTITIAL_BOOT_COUNTER, counter, m_name);
        m_hasCounterIncreased = true;
        m_canShowCrossPromotionBootsBetween = answer;
        return answer;
    }

    public bool CanShow_TimeBefore() => Time.RealSinceStartup * 1000.0 > GetIntParam(EXTRAPARAM_TIMEBEFORE);

    public bool CanShow_AdsBetween()
    {
        int counter = Core?.GetInt(BucketCrossPromotion.BANNER_COUNTER, 0, m_name) ?? 0;
        bool first = Core?.GetBool(BucketCrossPromotion.BANNER_FIRST, false, m_name) ?? false;
        if (first)
        {
            if (counter < GetIntParam(EXTRAPARAM_ADSBETWEEN) || m_adsThisSession < GetIntParam(EXTRAPARAM_MINIMUNADSBEFOREPERSESSION)) return false;
        }
        else
        {
            if (counter < GetIntParam(EXTRAPARAM_ADSBEFOREFIRST)) return false;
            Core?.SetBool(BucketCrossPromotion.BANNER_FIRST, true, m_name);
        }
        Core?.SetInt(BucketCrossPromotion.BANNER_COUNTER, 0, m_name);
        return true;
    }

    public void IncreaseAdsBetweenCounter()
    {
        int counter = Core?.GetInt(BucketCrossPromotion.BANNER_COUNTER, 0, m_name) ?? 0;
        Core?.SetInt(BucketCrossPromotion.BANNER_COUNTER, counter + 1, m_name);
        m_adsThisSession++;
    }

    public void IncreaseAdsThisSession() => m_adsThisSession++;
    public int GetAdsThisSession() => m_adsThisSession;

    // ----- the list -----

    public void AddAd(CrossPromotionAd ad)
    {
        if (ad != null) m_ads.Add(ad);
    }

    public void ClearAds() => m_ads.Clear();

    // ----- the current ad -----

    public CrossPromotionAd GetAd() => m_currentAd;

    public string GetVideoPath()
    {
        var url = m_currentAd?.videoUrl;
        return string.IsNullOrEmpty(url) ? null : m_cache?.GetCachedVideo(url);
    }

    /// <summary>The backup image's address: on the content server, or an absolute https one as it stands.</summary>
    public string GetImage()
    {
        var url = m_currentAd?.backupImageUrl;
        return string.IsNullOrEmpty(url) ? null : DownloadRules.Resolve(url, WebResourcesManager.ContentServerUrl);
    }

    public string GetActionUrl() => m_currentAd?.actionUrl;
    public long GetTimer() => m_currentAd?.timer ?? 0;
    public int GetLoopCount() => m_currentAd?.loopCount ?? 0;
    public float GetDelayBeforeClose() => GetIntParam(EXTRAPARAM_DELAYBEFORECLOSE) / 1000f;

    public int GetIntParam(string key) => m_locationInfo.GetParam(key, 0);
    public bool GetBoolParam(string key) => m_locationInfo.GetParam(key, false);
}
