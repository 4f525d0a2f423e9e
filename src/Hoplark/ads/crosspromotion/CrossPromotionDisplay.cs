/*
 * Answers whether a promotion may show at a location and creates the object that plays it, using
 * templates from the delegate and limits from the manager's location settings. Initialise must run
 * first, since without a delegate or manager the requests are refused or do nothing. Ambient and
 * boot requests made before the manager has its first answer are remembered and taken up again in
 * HandleLocationsUpdated. The start of a game stage cancels a waiting boot request for good, while
 * interstitials and banners are decided from what is known at the moment of asking.
 */
using Engine;
using Engine.Net;
using TLCore;
using TLCore.SaveData;
using TLCore.UI;
using TLCore.Utils;

namespace TLCrossPromotion;

/// <summary>
/// Decides whether and where an older cross-promotion location shows, and makes its player from the editor's
/// templates: the ambient slot on a screen, the boot interstitial pop-up, a banner.
/// </summary>
public partial class CrossPromotionDisplay
{
    public const string ANALYTICS_LOCATION_AMBIENT = "demo_loc";
    public const string ANALYTICS_LOCATION_BOOT = "boot";

    /// <summary>
    /// Start-up and the first start screen ask before the backend's first answer can arrive (on a fresh
    /// install it is only requested once the player exists); what they asked is decided when it comes,
    /// if it comes within this many seconds of start-up.
    /// </summary>
    public const float FIRST_ANSWER_WAIT_SECONDS = 15f;

    IDelegate m_delegate;
    CrossPromotionManager m_crossPromotionManager;
    string m_crossPromotionInterstitialLocation = CrossPromotionTypes.INTERSTITIAL;
    string m_crossPromotionBootInterstitialLocation = CrossPromotionTypes.BOOT_INTERS;
    string m_crossPromotionBannerLocation = CrossPromotionTypes.BANNER;
    /// <summary>
    /// Set by the first boot request that gets past the early checks and not reset here, which is
    /// what limits the boot decision to one.
    /// </summary>
    bool m_bootCrossPromoInterstititalRequested;
    CrossPromotionBanner m_crossPromotionBanner;

    bool m_bootWaitsForAnswer;
    Action m_bootOnFinish;
    // Play has begun: a boot interstitial decided now would open over the run.
    bool m_playStarted;
    /// <summary>
    /// Holds one container; a later refused request replaces an earlier one, so the latest screen
    /// gets the slot.
    /// </summary>
    Transform m_ambientWaitsForAnswer;

    public string InterstitialLocation => m_crossPromotionInterstitialLocation;
    public string BootInterstitialLocation => m_crossPromotionBootInterstitialLocation;
    public string BannerLocation => m_crossPromotionBannerLocation;
    public bool BootInterstitialRequested => m_bootCrossPromoInterstititalRequested;
    public CrossPromotionBanner Banner => m_crossPromotionBanner;

    public void Initialise(IDelegate del, CrossPromotionManager manager)
    {
        m_delegate = del;
        // Leaves the previous manager before taking the new one, so calling Initialise again
        // neither doubles the handler nor keeps listening to the old manager. The stage event
        // below is unsubscribed first for the same reason.
        if (m_crossPromotionManager != null) m_crossPromotionManager.LocationsUpdated -= HandleLocationsUpdated;
        m_crossPromotionManager = manager;
        if (manager != null) manager.LocationsUpdated += HandleLocationsUpdated;
        TLGameCore.Events.GameCoreEvents.GameStageStarted -= HandleStageStarted;
        TLGameCore.Events.GameCoreEvents.GameStageStarted += HandleStageStarted;
        m_crossPromotionInterstitialLocation = Pick(del?.GetCrossPromotionInterstitialLocation(), CrossPromotionTypes.INTERSTITIAL);
        m_crossPromotionBootInterstitialLocation = Pick(del?.GetCrossPromotionBootInterstitialLocation(), CrossPromotionTypes.BOOT_INTERS);
        m_crossPromotionBannerLocation = Pick(del?.GetCrossPromotionBannerLocation(), CrossPromotionTypes.BANNER);
    }

    /// <summary>
    /// Covers a missing delegate too, since the ?. in the callers then yields null and the default
    /// name is used.
    /// </summary>
    static string Pick(string given, string fallback) => string.IsNullOrEmpty(given) ? fallback : given;

    static bool Reachable => Network.Reachability != Reachability.NotReachable;

    CrossPromotionLocation Location(string name) => m_crossPromotionManager?.GetLocationSettings(name);

    bool AwaitingFirstAnswer => m_crossPromotionManager != null && !m_crossPromotionManager.HasAnswer;

    // ----- ambient -----

    public bool TryShowCrossPromotionAmbient(Transform containerTransform)
    {
        var template = m_delegate?.GetPrefabCrossPromotionAmbient();
        if (m_delegate == null || template == null) return false;
        if (!CanShowAmbient())
        {
            // Remembered only while the first answer is outstanding; a refusal based on real
            // settings is final for this request.
            if (AwaitingFirstAnswer && containerTransform != null) m_ambientWaitsForAnswer = containerTransform;
            return false;
        }
        var ambient = template.Instantiate(containerTransform)?.GetComponent<CrossPromotionAmbient>();
        if (ambient == null) return false;
        ambient.Init(Location(CrossPromotionTypes.AMBIENT), ANALYTICS_LOCATION_AMBIENT, null);
        return true;
    }

    /// <summary>
    /// Used by a slot that already exists, from its own OnEnabled: it hands over the current
    /// location without instantiating anything.
    /// </summary>
    public bool TryShowCrossPromotionAmbient(CrossPromotionAmbient ambientBehaviour)
    {
        if (ambientBehaviour == null || !CanShowAmbient()) return false;
        ambientBehaviour.Init(Location(CrossPromotionTypes.AMBIENT), ANALYTICS_LOCATION_AMBIENT, null);
        return true;
    }

    bool CanShowAmbient() => m_crossPromotionManager != null && m_crossPromotionManager.CanShowCrossPromotionAtLocation(CrossPromotionTypes.AMBIENT);

    // ----- boot interstitial -----

    /// <summary>Decided at most once per process; true when the pop-up opened.</summary>
    public bool TryShowBootPromotionInterstitial(Action onFinish)
    {
        // A missing template, no network or play already begun returns before the request is
        // marked as made, so the first two leave a later call free to try again.
        if (m_delegate?.GetPrefabCrossPromotionInterstitial() == null) return false;
        if (!Reachable || m_bootCrossPromoInterstititalRequested || m_playStarted) return false;
        m_bootCrossPromoInterstititalRequested = true;
        if (AwaitingFirstAnswer)
        {
            m_bootWaitsForAnswer = true;
            // False here means not opened yet. The callback goes to the pop-up if it opens later,
            // and is dropped without being called if the answer comes too late or play starts
            // first, so the caller must not wait for it.
            m_bootOnFinish = onFinish;
            return false;
        }
        return DecideBootInterstitial(onFinish);
    }

    void HandleStageStarted()
    {
        m_playStarted = true;
        m_bootWaitsForAnswer = false;
        m_bootOnFinish = null;
    }

    bool DecideBootInterstitial(Action onFinish)
    {
        if (m_playStarted) return false;
        var boot = Location(m_crossPromotionBootInterstitialLocation);
        if (boot == null || !boot.CanShow_BootsBetween()) return false;
        // The boot location only decides; the pop-up plays the interstitial location's ads.
        ShowCrossPromotionInterstitial(onFinish, ANALYTICS_LOCATION_BOOT);
        return true;
    }

    void HandleLocationsUpdated()
    {
        // Measured from start-up, not from the request: an answer at 12 seconds is acted on, one
        // at 20 only clears what was waiting.
        bool inTime = EngineLoop.Current != null && Time.RealSinceStartup <= FIRST_ANSWER_WAIT_SECONDS;
        if (m_bootWaitsForAnswer)
        {
            // The flag and callback are cleared before deciding, so a waiting request is used up
            // by the first update, whatever the outcome, and later updates cannot open the pop-up
            // again.
            m_bootWaitsForAnswer = false;
            var onFinish = m_bootOnFinish;
            m_bootOnFinish = null;
            if (inTime && Reachable) DecideBootInterstitial(onFinish);
        }
        var container = m_ambientWaitsForAnswer;
        m_ambientWaitsForAnswer = null;
        // The screen may have been destroyed or hidden while the answer was on its way, so the
        // container is checked again before a slot is put into it.
        if (inTime && container != null && !container.SceneObject.IsDestroyed && container.SceneObject.ActiveInHierarchy)
            TryShowCrossPromotionAmbient(container);
    }

    // ----- interstitial -----

    public void ShowCrossPromotionInterstitial(Action onFinish, string analitycsLocation)
    {
        var template = m_delegate?.GetPrefabCrossPromotionInterstitial();
        if (template == null) return;
        var popup = PopUpBase.ShowPopup<CrossPromotionInterstitialPopup>(template, onFinish);
        popup?.Init(Location(m_crossPromotionInterstitialLocation), analitycsLocation);
        // IsCrossPromotionCoolingDown measures from this stored time.
        Zozidovi.Core?.SetLong(BucketCrossPromotion.INTERSTITIAL_SHOWN_TIMESTAMP, TimeUtils.GetEpochTimeSeconds());
    }

    public bool CanShowCrossPromotionInterstitial()
    {
        var location = Location(m_crossPromotionInterstitialLocation);
        return Reachable && location != null && location.CanShow() && location.CanShow_AdsBetween();
    }

    /// <summary>
    /// Counts an interstitial from elsewhere towards the number CanShow_AdsBetween checks.
    /// </summary>
    public void OtherInsterstitialShown() => Location(m_crossPromotionInterstitialLocation)?.IncreaseAdsBetweenCounter();

    public bool IsCrossPromotionCoolingDown()
    {
        var location = Location(m_crossPromotionInterstitialLocation);
        // The parameter is in milliseconds and the stored time in seconds, hence the division.
        // With 60000 the cool-down is 60 seconds: 45 seconds after showing, 60 >= 45 is true, and
        // at 61 seconds it is false. A time never stored counts as 0, which makes the elapsed time
        // very large.
        long coolDown = (location?.GetIntParam(CrossPromotionLocation.EXTRAPARAM_COOLDOWN) ?? 0) / 1000;
        long shown = Zozidovi.Core?.GetLong(BucketCrossPromotion.INTERSTITIAL_SHOWN_TIMESTAMP, 0) ?? 0;
        return coolDown >= TimeUtils.GetEpochTimeSeconds() - shown;
    }

    // ----- banner -----

    public bool CanShowCrossPromotionBanner()
    {
        var location = Location(m_crossPromotionBannerLocation);
        if (!Reachable || location == null) return false;
        if (location.CanShow() && location.CanShow_AdsBetween()) return true;
        // Asking has a side effect: each refusal by the location's limits moves the counter
        // forward, so call this once per banner opportunity. Being offline or having no location
        // does not count.
        location.IncreaseAdsBetweenCounter();
        return false;
    }

    public void ShowCrossPromotionBanner(Action callback, Action failCallback)
    {
        // At most one banner is held at a time; the old one goes even if no template or canvas is
        // found for a new one.
        BannerDestroy();
        var template = m_delegate?.GetPrefabCrossPromotionBanner();
        var canvas = Zozidovi.Core?.GetCanvas();
        if (template == null || canvas == null) return;
        m_crossPromotionBanner = template.Instantiate(canvas.Transform)?.GetComponent<CrossPromotionBanner>();
        m_crossPromotionBanner?.Init(Location(m_crossPromotionBannerLocation), callback, failCallback);
    }

    public void BannerDestroy()
    {
        var banner = m_crossPromotionBanner;
        m_crossPromotionBanner = null;
        // A banner destroys itself after its ad has played or failed, so the reference may already
        // point to a destroyed object.
        if (banner != null && !banner.IsDestroyed) SceneObject.Destroy(banner.SceneObject);
    }
}
