using Engine;
using Hoplark.Tests.Ads;
using TLCrossPromotion;
using TLGameSettings.GameSettings;
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.CrossPromotionTests;

/// <summary>
/// The older cross-promotion on the ads host (settings, save data, core canvas, a manual clock that the epoch
/// time follows): its manager, a display with this game's templates, and answers built from documents.
/// </summary>
public sealed class CrossPromotionHost : IDisposable
{
    readonly AdsHost m_ads;
    readonly ServerCache m_serverCache = new(null);

    public AdsHost Ads => m_ads;
    public EngineLoop Loop => m_ads.Loop;
    public CrossPromotionManager Manager { get; }
    public CrossPromotionDisplay Display { get; }
    public CrossPromotionInterface Interface { get; }

    CrossPromotionHost(Action<GameSettings> configure)
    {
        m_ads = AdsHost.Bare(configure);
        CrossPromotionInterface.RegisterTemplates(Loop);
        Interface = new SceneObject("CrossPromotionInterface").AddComponent<CrossPromotionInterface>().UseDefaults();
        Manager = new CrossPromotionManager();
        // With no backend queue the request is dropped; the settings' download wait is read.
        Manager.Initialise();
        Display = new CrossPromotionDisplay();
        Display.Initialise(Interface, Manager);
        TLCore.Zozidovi.InitialiseCrossPromotionZozidovi(Manager, Display);
        Engine.Net.UrlOpener.RecordOnly = true;
        Engine.Net.UrlOpener.ClearRecord();
    }

    public static CrossPromotionHost Start(Action<GameSettings> configure = null) => new(configure);

    // ----- answers -----

    public static CrossPromotionLocationInfo Location(string id, string name, Dictionary<string, object> custom = null, bool mute = true,
        bool showAds = true, bool dailyReset = false) =>
        new() { objectID = id, name = name, mute = mute, showAds = showAds, dailyReset = dailyReset, customSettings = custom ?? new Dictionary<string, object>() };

    public static CrossPromotionAd Ad(string id, string locationId, string image = "", string video = "", long timer = 1000, int loops = 0,
        string status = "active", string store = "https://store.example/app") =>
        new()
        {
            objectID = id, name = id, locationId = locationId, backupImageUrl = image, videoUrl = video, timer = timer, loopCount = loops,
            status = status, actionUrl = store,
        };

    /// <summary>Hands the manager an answer with these ads (hits, in order) and locations (helpers).</summary>
    public void Answer(CrossPromotionLocationInfo[] locations, params CrossPromotionAd[] ads)
    {
        foreach (var doc in ads.Cast<ServerObjectDocument>().Concat(locations)) m_serverCache.SetObject(doc.objectID, doc);
        Manager.HandleCrossPromotionResponse(new ResponseObjectHandler(ads, locations, m_serverCache));
    }

    public void Dispose()
    {
        Engine.Net.UrlOpener.RecordOnly = false;
        Engine.Net.UrlOpener.ClearRecord();
        m_ads.Dispose();
    }
}
