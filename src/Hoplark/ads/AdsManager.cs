/*
 * Builds the three ad systems, finds a provider for each and then passes calls between the game,
 * the systems and the providers. Initialise must come first: it walks each system's waterfall
 * through an AdsProviderChecker, turns the name found into a provider object and hands that to the
 * system. Systems whose waterfalls pick the same name share one provider, which is initialised
 * once and kept in m_providers. Show requests go to the systems, banner appearance goes to the
 * banner system's provider, and pause, enable, update and consent go to each listed provider.
 * Before Initialise the lists are empty and the public calls fall back to a refusal or do nothing.
 */
using System.Collections;
using Engine;

namespace TLAds.Ads;

/// <summary>
/// The owner of all mediated advertising: the interstitial, rewarded and banner systems, the provider each
/// one gets from the settings' waterfalls, and the fan-out of the engine's calls and the player's consent
/// to the providers. Reached only through the facade's ads access.
/// </summary>
public sealed class AdsManager : Component
{
    public enum VideoResult
    {
        Failed = 0,
        FailedNoInternet = 1,
        Skipped = 2,
        Finished = 3,
    }

    AdSystemInterstitials m_intsSystem;
    AdSystemRewardVideos m_rvsSystem;
    AdSystemBanners m_bannersSystem;
    readonly List<AdSystemBase> m_adSystems = new();
    /// <summary>
    /// Holds each provider once, in the order they were initialised. The fan-out methods loop over
    /// it directly, so a provider must not cause another to be added during such a call: changing a
    /// list inside its foreach throws.
    /// </summary>
    readonly List<AdsProviderBase> m_providers = new();

    public AdSystemInterstitials Interstitials => m_intsSystem;
    public AdSystemRewardVideos RewardVideos => m_rvsSystem;
    public AdSystemBanners Banners => m_bannersSystem;
    public IReadOnlyList<AdSystemBase> AdSystems => m_adSystems;
    public IReadOnlyList<AdsProviderBase> Providers => m_providers;

    /// <summary>Builds the systems and their providers, without cross-promotion ads.</summary>
    public void Initialise(AdSystemRewardVideos.IDelegate rewardVideoDelegate, AdSystemInterstitials.IDelegate interstitialDelegate,
        AdSystemBanners.IDelegate bannerDelegate) => Initialise(rewardVideoDelegate, interstitialDelegate, bannerDelegate, null);

    /// <summary>Builds the systems and their providers; the cross-promotion manager goes to every system.</summary>
    public void Initialise(AdSystemRewardVideos.IDelegate rewardVideoDelegate, AdSystemInterstitials.IDelegate interstitialDelegate,
        AdSystemBanners.IDelegate bannerDelegate, TLXPromo.XPromoAds.XPromoManager xPromoManager)
    {
        // Runs before the consent subscription, so the providers are already listed when the first
        // answer arrives through the event.
        InitialiseAdSystems(rewardVideoDelegate, interstitialDelegate, bannerDelegate, xPromoManager);
        // Every consent answer of the session reaches the providers at once, not at the next launch.
        TLGDPR.GDPR.GDPREvents.GDPRCanTrackEvent += SetConsent;
    }

    public TLXPromo.XPromoAds.XPromoManager XPromoManager { get; private set; }

    void InitialiseAdSystems(AdSystemRewardVideos.IDelegate rewardVideoDelegate, AdSystemInterstitials.IDelegate interstitialDelegate,
        AdSystemBanners.IDelegate bannerDelegate, TLXPromo.XPromoAds.XPromoManager xPromoManager)
    {
        XPromoManager = xPromoManager;
        m_intsSystem = new AdSystemInterstitials();
        m_rvsSystem = new AdSystemRewardVideos();
        m_bannersSystem = new AdSystemBanners();
        m_adSystems.Clear();
        m_adSystems.Add(m_intsSystem);
        m_adSystems.Add(m_rvsSystem);
        m_adSystems.Add(m_bannersSystem);
        // One table serves all three routines; this is what lets the systems share a provider
        // object instead of each starting the SDK again.
        var table = new Dictionary<string, AdsProviderBase>(StringComparer.Ordinal);
        // The provider is created and its Init called before the receiver hands it to the system.
        // AdsProviderIS therefore reads the format claims only when its SDK reports completion,
        // not in Init.
        StartRoutine(GetAdSystemProvider(table, m_intsSystem, p => m_intsSystem.Initialise(p, xPromoManager, interstitialDelegate)));
        StartRoutine(GetAdSystemProvider(table, m_rvsSystem, p => m_rvsSystem.Initialise(p, xPromoManager, rewardVideoDelegate)));
        StartRoutine(GetAdSystemProvider(table, m_bannersSystem, p => m_bannersSystem.Initialise(p, xPromoManager, bannerDelegate)));
    }

    /// <summary>Does all its work in its first step, so every system has its provider before Initialise returns.</summary>
    IEnumerator GetAdSystemProvider(Dictionary<string, AdsProviderBase> table, AdSystemBase system, Action<AdsProviderBase> receiver)
    {
        var waterfall = system.GetProvidersWaterfall();
        // A system without a waterfall is still initialised, with a null provider, so its delegate
        // and cross-promotion manager reach it all the same.
        if (waterfall == null || waterfall.Length == 0)
        {
            receiver(null);
            yield break;
        }
        // Each system needs its own checker, since the checker keeps its position in the waterfall
        // and its callback in fields.
        var checker = new AdsProviderChecker();
        StartRoutine(checker.GetAvailableProvider(waterfall, name => receiver(ClassifyProvider(table, name))));
    }

    /// <summary>
    /// Turns a waterfall name into a provider. Null, the checker's answer when nothing can be used,
    /// and names other than the one known here give null; a new provider type needs its own branch
    /// here and in AdsProviderChecker.CheckProvider.
    /// </summary>
    AdsProviderBase ClassifyProvider(Dictionary<string, AdsProviderBase> table, string name)
    {
        if (!string.Equals(name, AdsProviderIS.PROVIDER_NAME, StringComparison.Ordinal)) return null;
        // Only the first system to ask creates and initialises the provider; for the later ones
        // the table already has it.
        if (!table.ContainsKey(AdsProviderIS.PROVIDER_NAME))
        {
            var provider = new AdsProviderIS();
            table[AdsProviderIS.PROVIDER_NAME] = provider;
            InitializeProvider(provider);
        }
        return table[AdsProviderIS.PROVIDER_NAME];
    }

    /// <summary>
    /// The membership test keeps Init from running twice on one object, which for AdsProviderIS
    /// would subscribe to the SDK and start it again. The provider is listed before Init runs, so
    /// it can already be found through Providers.
    /// </summary>
    internal void InitializeProvider(AdsProviderBase provider)
    {
        if (provider == null || m_providers.Contains(provider)) return;
        m_providers.Add(provider);
        provider.Init(SceneObject);
    }

    public void CoreInitialisationCompleted()
    {
        foreach (var system in m_adSystems) system.CoreInitialisationCompleted();
    }

    public void SetConsent(bool canTrack)
    {
        // Each provider has its own try, so one that throws is logged and the rest still get the
        // answer.
        foreach (var provider in m_providers)
        {
            try { provider.SetConsent(canTrack); }
            catch (Exception e) { Log.Exception(e, "Ads: a provider's consent"); }
        }
    }

    public void SetAdsEnabled(bool enabled)
    {
        foreach (var system in m_adSystems) system.SetAdsEnabled(enabled);
    }

    /// <summary>
    /// Answers false before Initialise, when there is no system to ask.
    /// </summary>
    public bool CanShowInterstitial(string location, bool skipCoolDown) => m_intsSystem?.CanShowInterstitial(location, skipCoolDown) ?? false;

    public void TryToShowInterstitial(string location, Action finished, bool skipCoolDown)
    {
        if (m_intsSystem == null)
        {
            // The callback still runs when there is no system, so a caller that continues its flow
            // from it is not left waiting.
            finished?.Invoke();
            return;
        }
        m_intsSystem.TryToShowInterstitial(location, finished, skipCoolDown);
    }

    public bool CanShowRewardAd(string location) => m_rvsSystem?.CanShowRewardAd(location) ?? false;

    public void ShowRewardAdAd(string location, Action<VideoResult> result)
    {
        if (m_rvsSystem == null)
        {
            // As with interstitials, the caller gets an answer even without a system; here it is
            // Failed, so no reward is due.
            result?.Invoke(VideoResult.Failed);
            return;
        }
        m_rvsSystem.ShowRewardAd(location, result);
    }

    public void EnableBannerAds(bool enabled) => m_bannersSystem?.EnableBannerAds(enabled);

    public void SetBannerSizeToRegular() => BannerProvider()?.SetBannerSize(AdSystemBanners.BannerSize.REGULAR);

    // The adapter's size operation changes nothing; the rectangular size is passed for what it asks.
    public void SetBannerSizeToRectangular() => BannerProvider()?.SetBannerSize(AdSystemBanners.BannerSize.RECTANGULAR);

    public void SetBannerSize(AdSystemBanners.BannerSize size) => BannerProvider()?.SetBannerSize(size);

    public void SetBannerPosition(AdSystemBanners.BannerPosition position) => BannerProvider()?.SetBannerPosition(position);

    public void SetBannerBackgroundColor(Color color) => BannerProvider()?.SetBannerBackgroundColor(color);

    /// <summary>
    /// Null before Initialise and when the banner waterfall gave no provider; the banner setters
    /// above then do nothing.
    /// </summary>
    AdsProviderBase BannerProvider() => m_bannersSystem?.Provider;

    /// <summary>
    /// The provider initialised first, whichever system asked for it, or null when there is none.
    /// </summary>
    public AdsProviderBase GetFirstProvider() => m_providers.Count > 0 ? m_providers[0] : null;

    /// <summary>
    /// This is a public method and not an override like the three below, so the providers learn of
    /// a pause only when a caller passes it on.
    /// </summary>
    public void DoOnApplicationPause(bool isPaused)
    {
        foreach (var provider in m_providers) Guard(provider, p => p.OnApplicationPause(isPaused));
    }

    protected override void OnEnabled()
    {
        foreach (var provider in m_providers) Guard(provider, p => p.OnEnable());
    }

    protected override void OnDisabled()
    {
        foreach (var provider in m_providers) Guard(provider, p => p.OnDisable());
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the providers' timers running while the game's time scale is 0.
        float delta = SceneObject.Loop.Time.UnscaledDelta;
        foreach (var provider in m_providers) Guard(provider, p => p.Update(delta));
    }

    /// <summary>
    /// Keeps a failing provider from stopping the loop over the others, which matters most in
    /// OnUpdate. GetProviderName is called inside the catch, so an implementation of it must not
    /// throw.
    /// </summary>
    static void Guard(AdsProviderBase provider, Action<AdsProviderBase> call)
    {
        try { call(provider); }
        catch (Exception e) { Log.Exception(e, "Ads: provider " + provider.GetProviderName()); }
    }
}
