using Engine;
using Hoplark.Tests.Ads;
using TLAnalytics.Analytics;
using TLGameSettings.GameSettings;
using TLServer.Requests;
using TLXPromo.Events;
using TLXPromo.XPromoAds;

namespace Hoplark.Tests.XPromo;

/// <summary>
/// A cross-promotion manager on the ads host (settings, save data, core canvas), with counters that count
/// nothing, its stage cache in the test's folder, campaign sets installed directly and every cross-promotion
/// notice recorded in order.
/// </summary>
public sealed class XPromoHost : IDisposable
{
    readonly AdsHost m_ads;
    public readonly List<string> Notices = new();

    public AdsHost Ads => m_ads;
    public EngineLoop Loop => m_ads.Loop;
    public XPromoManager Manager { get; }
    public TLCore.WebResources.WebResourcesManager WebResources => TLCore.Zozidovi.Core.GetWebResourcesManager();

    XPromoHost(Action<XPromoSettings> configure, bool startAds)
    {
        m_ads = startAds
            ? AdsHost.Start(s => s.xPromoSettings = Configure(configure))
            : AdsHost.Bare(s => s.xPromoSettings = Configure(configure));
        // The manager's counters count, with no counter service to send to, for a player not registered yet.
        TLXPromo.LowLatency.XPromoCountersConfig.Current = TLXPromo.LowLatency.XPromoCountersConfig.Of("", "");
        TLCore.Zozidovi.InitialiseServerZozidovi(null, new TLServer.Server.ClientABTestSystem());
        Engine.Net.UrlOpener.RecordOnly = true;
        Manager = new XPromoManager(null);
        XPromoEvents.OnInterstitialAdStartedEvent += i => Notices.Add("int started");
        XPromoEvents.OnInterstitialAdFinishedEvent += i => Notices.Add("int finished");
        XPromoEvents.OnInterstitialAdClickedEvent += i => Notices.Add("int clicked");
        XPromoEvents.OnInterstitialAdShowFailedEvent += m => Notices.Add("int failed: " + m);
        XPromoEvents.OnRewardAdStartedEvent += i => Notices.Add("rv started");
        XPromoEvents.OnRewardAdRewardedEvent += i => Notices.Add("rv rewarded");
        XPromoEvents.OnRewardAdClickedEvent += i => Notices.Add("rv clicked");
        XPromoEvents.OnRewardAdShowFailedEvent += (c, m) => Notices.Add("rv failed " + c + ": " + m);
        TLAds.Ads.AdEvents.OnFullscreenAdFinishedEvent += () => Notices.Add("fullscreen finished");
    }

    static XPromoSettings Configure(Action<XPromoSettings> configure)
    {
        var settings = new XPromoSettings();
        configure?.Invoke(settings);
        return settings;
    }

    public static XPromoHost Start(Action<XPromoSettings> configure = null) => new(configure, false);

    /// <summary>With the real ads manager too, which is then handed this manager's ad systems.</summary>
    public static XPromoHost WithAds(Action<XPromoSettings> configure = null) => new(configure, true);

    public IEnumerable<BaseSchema> Named(string name) => m_ads.Named(name);

    // ----- building campaign sets -----

    public static XPromoCreative.Stage Stage(string url, string assetType = "html5", int close = -1, int skip = -1, int duration = -1)
    {
        var timers = new List<XPromoCreative.Timer>();
        if (close >= 0) timers.Add(new XPromoCreative.Timer { key = "close", value = close });
        if (skip >= 0) timers.Add(new XPromoCreative.Timer { key = "skip", value = skip });
        if (duration >= 0) timers.Add(new XPromoCreative.Timer { key = "duration", value = duration });
        return new XPromoCreative.Stage { url = url, assetType = assetType, timers = timers.ToArray() };
    }

    public static XPromoCreative Creative(string id, string adType, params XPromoCreative.Stage[] stages) =>
        new() { objectID = id, name = "creative-" + id, adType = adType, targetGameID = "game-" + id, stages = stages };

    public static XPromoCampaign Campaign(string campaignId, string creativeId, string type, float maxBid = 1f, float minBid = 0f,
        float probability = 1f, int impressionIndex = 0, string clickUrl = "https://store.example/app") =>
        new()
        {
            campaignID = campaignId, creativeID = creativeId, type = type, maxBid = maxBid, minBid = minBid, probability = probability,
            impressionIndex = impressionIndex, clickUrl = clickUrl,
        };

    /// <summary>Puts every stage file of the creatives on disk, then installs the set as an answer would.</summary>
    public void Install(IEnumerable<XPromoCampaign> campaigns, params XPromoCreative[] creatives)
    {
        foreach (var stage in creatives.SelectMany(c => c.stages)) PutOnDisk(stage.url);
        Manager.InitializeXPromoAds(new XPromoStruct { orderedCampaigns = campaigns.ToArray() }, creatives.ToList());
        Manager.PreselectTestingAdForAllTypes();
    }

    /// <summary>Puts a stage file in the web-resource cache as a finished download would: the file and its index entry.</summary>
    public void PutOnDisk(string url, byte[] bytes = null)
    {
        var web = WebResources;
        int dot = url.LastIndexOf('.');
        var format = dot < 0 ? url : url[(dot + 1)..];
        var path = web.ComposeResourcePath(url, format);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, bytes ?? "<html><body>ad</body></html>"u8.ToArray());
        var index = web.CachedResources.ToDictionary(e => e.Key, e => e.Value);
        index[url] = new TLCore.WebResources.CacheData(url, TLCore.Utils.TimeUtils.GetEpochTimeSeconds(), format);
        File.WriteAllText(TLCore.WebResources.WebResourcesManager.CACHED_DATA_LIST_PATH,
            Engine.Storage.PlainJson.ToJson(new TLCore.WebResources.WebResourcesListFile { resources = index }));
        web.LoadListFromDisk();
    }

    public void Dispose()
    {
        Engine.Net.UrlOpener.RecordOnly = false;
        Engine.Net.UrlOpener.ClearRecord();
        m_ads.Dispose();
    }
}
