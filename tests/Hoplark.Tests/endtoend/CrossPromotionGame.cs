/*
 * Runs the game in-process against two local fakes and plays its player. The constructor must have
 * served the pictures and set the backend's route before Boot loads the start-up scene. Boot then
 * attaches the Pointer that every tap goes through. After that, tests move time on with PumpUntil,
 * which also clears the consent card on the way. Restart repeats the set-up on a new process, and
 * Dispose undoes the static switches, which would otherwise outlive the object.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Input;
using Engine.Net;
using Engine.UI;
using Hoplark.Tests.Backend;
using Hoplark.Tests.WebResources;
using TLCore;
using TLCore.WebResources;

namespace Hoplark.Tests.EndToEnd;

/// <summary>
/// The real game against the fake backend and a fake content server, both over real HTTP on 127.0.0.1:
/// the backend answers "cross-promotion" with a boot, an interstitial and two ambient ads, whose backup
/// images the content server hands out. A restart is a new process over the same data folder.
/// </summary>
public sealed class CrossPromotionGame : IDisposable
{
    /// <summary>
    /// Tests compare these links with what UrlOpener recorded. AmbientStores follows the ads'
    /// order: index 0 belongs to amb1, index 1 to amb2.
    /// </summary>
    public const string INTERSTITIAL_STORE = "https://store.example/int";
    public static readonly string[] AmbientStores = { "https://store.example/a1", "https://store.example/a2" };

    public readonly BackendHost Host = new();
    public readonly FakeContentServer Content = new();
    public ScriptedPointerSource Pointer { get; private set; }
    /// <summary>
    /// Read through Host on each use; do not keep a copy of the loop or of Pointer across Restart.
    /// </summary>
    public EngineLoop Loop => Host.Loop;

    public CrossPromotionGame()
    {
        // The interstitial's width of 96 differs from the ambient pictures' 64, so a test can tell
        // by width which picture arrived.
        Content.Serve("img/int.png", TestPng.Solid(96, 128, 230, 80, 40));
        Content.Serve("img/a1.png", TestPng.Solid(64, 64, 150, 60, 200));
        Content.Serve("img/a2.png", TestPng.Solid(64, 64, 250, 200, 30));
        // Answer builds a new tree for each request, which matters because a JSON node can have
        // only one parent. Other paths get null from this route.
        Host.Fake.Routes = rec => rec.Path == "cross-promotion" ? Answer() : null;
        UrlOpener.RecordOnly = true;
        UrlOpener.ClearRecord();
    }

    /// <summary>
    /// Leaving custom out still yields an empty custom_settings object, so the key never holds
    /// null.
    /// </summary>
    static JsonObject Location(string id, string name, JsonObject custom = null) => new()
    {
        ["object_type"] = "cross_promotion_location", ["object_id"] = id, ["updated_on"] = 1, ["name"] = name,
        ["mute"] = true, ["show_ads"] = true, ["daily_reset"] = false, ["custom_settings"] = custom ?? new JsonObject(),
    };

    /// <summary>
    /// The id doubles as the ad's name, which is what tests read back. Every ad has ad_index 0, so
    /// that field cannot tell the two ambient ads apart.
    /// </summary>
    static JsonObject Ad(string id, string location, string image, string store, int timerMs) => new()
    {
        ["object_type"] = "cross_promotion_ad", ["object_id"] = id, ["updated_on"] = 1, ["location_id"] = location, ["name"] = id,
        ["ad_index"] = 0, ["video_url"] = "", ["loop_count"] = 0, ["status"] = "active", ["actioned_url"] = store,
        ["backup_image_url"] = image, ["timer_ms"] = timerMs,
    };

    /// <summary>
    /// An ad's location_id must equal a key in helper_objects, and its id must stand in both hits
    /// and order. To add an ad, extend all the places it needs together.
    /// </summary>
    static JsonObject Answer() => new()
    {
        ["hits"] = new JsonObject
        {
            ["boot1"] = Ad("boot1", "loc-boot", "", "https://store.example/boot", 0),
            ["int1"] = Ad("int1", "loc-int", "img/int.png", INTERSTITIAL_STORE, 0),
            ["amb1"] = Ad("amb1", "loc-amb", "img/a1.png", AmbientStores[0], 1500),
            ["amb2"] = Ad("amb2", "loc-amb", "img/a2.png", AmbientStores[1], 1500),
        },
        ["order"] = new JsonArray("boot1", "int1", "amb1", "amb2"),
        ["helper_objects"] = new JsonObject
        {
            ["loc-boot"] = Location("loc-boot", "Boot"),
            ["loc-int"] = Location("loc-int", "Interstitial", new JsonObject { ["delayBeforeClose"] = 1000 }),
            ["loc-amb"] = Location("loc-amb", "Ambient", new JsonObject { ["loopList"] = true }),
        },
    };

    /// <summary>Starts the game through the real start-up scene; the content server is this build's.</summary>
    public void Boot()
    {
        // The server address and the reachability are set before the scene loads, so start-up
        // already sees them.
        WebResourcesManager.ContentServerUrl = Content.BaseUrl;
        Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;
        StartupScene.Register(Loop);
        Loop.Scenes.Load(StartupScene.NAME);
        Loop.Step();
        Pointer = ScriptedPointerSource.Attach(Loop);
    }

    /// <summary>Quits through the normal fan-out and starts a new process over the same folder.</summary>
    public void Restart()
    {
        Loop.Quit();
        Loop.Step();
        Host.NewProcess();
        // The route and the record-only switch are set again for the new process. The content
        // server is not replaced, so its pictures and hit counts carry over.
        Host.Fake.Routes = rec => rec.Path == "cross-promotion" ? Answer() : null;
        UrlOpener.RecordOnly = true;
        Boot();
    }

    /// <summary>
    /// Looks for the consent card before every check of the condition, so waiting callers need not
    /// handle it. The limit is in wall-clock seconds, since answers come over real HTTP. Running
    /// out is only reported by the result, so callers must assert it.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double wallSeconds = 15)
    {
        return Host.PumpUntil(() =>
        {
            AnswerConsent();
            return condition();
        }, wallSeconds);
    }

    /// <summary>The first boot asks for consent; the player agrees.</summary>
    void AnswerConsent()
    {
        var consent = SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>();
        // A tap still being played out, or a card already closing, ends this pass; a later one
        // tries again.
        if (consent == null || consent.IsClosing || Pointer.PendingFrames > 0) return;
        var tick = consent.Transform.Find("Card/AcceptGroup/TickBox")?.SceneObject;
        var ok = consent.Transform.Find("Card/AcceptGroup/OkButton")?.SceneObject;
        var close = consent.Transform.Find("Card/RevokeGroup/CloseButton")?.SceneObject;
        // Activity is checked just before each tap, and each tap steps the loop. A button that the
        // previous tap brought up can therefore be tapped in the same pass, and one it hid is left
        // alone.
        foreach (var target in new[] { tick, ok, close })
            if (target != null && target.ActiveInHierarchy) Tap(target.GetComponent<Button>());
    }

    public void Tap(Component target)
    {
        // The tap is only queued here; the frames stepped next play it.
        Pointer.Tap((RectTransform)target.Transform);
        Loop.Step(3);
    }

    public void Dispose()
    {
        UrlOpener.RecordOnly = false;
        UrlOpener.ClearRecord();
        Network.OverrideForThisFlow = null;
        Content.Dispose();
        Host.Dispose();
    }
}
