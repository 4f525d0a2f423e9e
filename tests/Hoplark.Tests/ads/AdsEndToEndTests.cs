using Engine;
using Hoplark.Tests.Game.Run;
using Hoplark.Tests.Game;
using TLAds.Ads;
using TLAds.Interface;
using TLAds.UI;
using TLCore;
using TLCore.Stats;
using TLCore.Utils;
using TLGameSettings.GameSettings;
using Vendors.Mediation;

namespace Hoplark.Tests.Ads;

/// <summary>
/// Whole runs through the real main scene with the ads manager on the simulated SDK: the run ends, the
/// results open, and the player doubles the coins through a rewarded video or closes it early.
/// </summary>
public class AdsEndToEndTests
{
    sealed class BuiltIn : GameSettingsManager.IDelegate
    {
        public GameSettings GetGameSettings() => GameSettingsScriptable.Load().gameSettings;
    }

    /// <summary>The run's host, then the ads step as start-up does it, on a simulated SDK that answers quickly.</summary>
    static (RunHost run, MediationSdk sdk) StartGame(int boots)
    {
        var run = new RunHost();
        run.Game.Host.Clock.StartUtcAt(1_800_000_000_000);
        Zozidovi.Core.SetInt(UseStatsManager.STATS_BOOT_COUNT, boots);
        var settings = new GameSettingsManager();
        settings.Initialise(new BuiltIn(), new NoSettingsBackend());
        Zozidovi.InitialiseGameSettingsZozidovi(settings);

        var sdk = new MediationSdk { LoadDelaySeconds = 0.2f, InitialisationDelaySeconds = 0.1f, RewardedVideoSeconds = 3f, InterstitialCountdownSeconds = 2f };
        MediationSdk.Current = sdk;
        AdsStep.Manager(AdsStep.Interface(run.Loop, new SceneObject("AdsInterface")));
        return (run, sdk);
    }

    /// <summary>A run that overshoots the line (no tap), to the results pop-up.</summary>
    static PopUpResults PlayToResults(RunHost run)
    {
        run.PressStart();
        Assert.True(run.StepUntil(() => RunResults.HandOffs > 0, 20_000), $"the run never ended; state {run.State}");
        var results = SceneObject.FindFirstOfType<PopUpResults>();
        Assert.NotNull(results);
        return results;
    }

    [Theory]
    [InlineData("full video", true)]
    [InlineData("early close", false)]
    public void Doubling_the_results_through_a_rewarded_video_pays_the_extra_coins_only_for_a_full_video(string course, bool paysExtra)
    {
        var (run, sdk) = StartGame(boots: 1);
        using var _ = run;
        var results = PlayToResults(run);
        // First boot, just started: "before_money_earned" was asked for and refused by the start delay.
        Assert.False(sdk.IsShowing);
        int coins = RunResults.LastCoins;
        Assert.True(coins >= 10);
        Assert.True(run.StepUntil(() => Zozidovi.Ads.CanShowRewardAd("double_game_over"), 600));
        sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, course == "full video" ? MediationShowScript.WatchToEnd() : MediationShowScript.CloseEarly(1f));
        int audioMuted = 0;
        AdEvents.AdStartedShow += () => audioMuted++;

        run.Game.Pointer.Tap((Engine.UI.RectTransform)results.m_doubleButton.Transform);
        run.Step(3);
        Assert.True(sdk.IsShowing);
        Assert.Equal("double_game_over", sdk.ShowingPlacement);
        Assert.True(Zozidovi.Ads.IsAdShowing());
        Assert.Equal(1, audioMuted);
        run.Step((int)(5 * 60));

        Assert.False(sdk.IsShowing);
        Assert.False(Zozidovi.Ads.IsAdShowing());
        // The pop-up pays its amount at the press; a full video pays it once more.
        var paid = run.Game.Market.Transactions.Select(t => t.amount).ToList();
        int amount = paid[0];
        Assert.True(amount >= coins);
        Assert.Equal(paysExtra ? new[] { amount, amount } : new[] { amount }, paid);
        Assert.Equal(paysExtra ? 2 * amount : amount, run.Game.Market.Coins);
    }

    [Fact]
    public void The_interstitial_before_the_money_shows_once_its_rules_allow_it()
    {
        var (run, sdk) = StartGame(boots: 2);
        using var _ = run;
        Assert.True(run.StepUntil(() => Zozidovi.Ads.GetAdsManager().Interstitials.Provider.IsInterstitialReady(), 600));
        run.Game.Host.Clock.Advance(61); // past the later boots' 60 s start delay
        sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());

        PlayToResults(run);
        run.Step(2);

        Assert.True(sdk.IsShowing);
        Assert.Equal(("interstitial", "before_money_earned"), (sdk.ShowingAdUnit, sdk.ShowingPlacement));
        Assert.True(run.StepUntil(() => !sdk.IsShowing, 600));
        run.Step(2); // the close arrives on the next frame
        Assert.Equal(1, Zozidovi.Core.GetInt(UseStatsManager.INTERSTITIALS_WATCHED, 0));
        Assert.NotNull(SceneObject.FindFirstOfType<PopUpResults>()); // the results wait under the ad
    }

    [Fact]
    public void The_interstitial_after_a_chest_loads_once_at_its_close_and_its_shown_and_closed_events_carry_one_id()
    {
        var (run, sdk) = StartGame(boots: 2);
        using var _ = run;
        var settings = GameSettingsReader.Current();
        settings.chestSettings.numRoundsBetweenChest = 1;
        foreach (var l in settings.adSettings.interstitialLocationSettings)
            l.canShow = l.location == "after_chest_collected"; // the chest's interstitial is the only one here
        var analytics = run.Game.Analytics;
        List<(string type, string id)> Events() => analytics.Events.Where(e => e?.EventName == "ad_interstitial")
            .Select(e => e.GetDataDictionary()).Select(d => (d.GetValueOrDefault("app_ad_type") as string, d.GetValueOrDefault("app_ad_unique_id") as string)).ToList();
        var shownAt = new List<string>();
        AdEvents.InterstitialAdShown += shownAt.Add;
        Assert.True(run.StepUntil(() => Zozidovi.Ads.GetAdsManager().Interstitials.Provider.IsInterstitialReady(), 600));
        run.Game.Host.Clock.Advance(61); // past the later boots' start delay
        sdk.LoadDelaySeconds = 1f;       // the next ad still loads when the clear pop-up has closed

        // Run 1 has no chest yet (a round must pass); collect.
        var results = Hoplark.Tests.EndToEnd.ResultsEndToEndTests.PlayToResults(run);
        Assert.False(ChestManager.Instance.HasChest());
        Assert.True(run.StepUntil(() => results.m_collectButton.SceneObject.ActiveSelf, 600));
        run.Game.Tap(results.m_collectButton);
        run.Step(40);
        Assert.Empty(Events());

        // Run 2 drops its chest; 2 s after it opens the interstitial shows over the run, the results wait for its close.
        sdk.ScriptShow(MediationAdUnits.INTERSTITIAL, MediationShowScript.WatchToEnd());
        Hoplark.Tests.EndToEnd.ResultsEndToEndTests.PlayToResults(run);
        Assert.Equal(new[] { "after_chest_collected" }, shownAt);
        run.Step(3 * 60); // the clear pop-up's closing and the next load are over

        int show = sdk.Calls.ToList().LastIndexOf("ShowInterstitial");
        Assert.Equal(1, sdk.Calls.Skip(show).Count(c => c == "LoadInterstitial"));
        Assert.Equal(new[] { "shown", "closed" }, Events().Select(e => e.type));
        Assert.False(string.IsNullOrEmpty(Events()[0].id));
        Assert.Equal(Events()[0].id, Events()[1].id);
        Assert.True(Zozidovi.Ads.GetAdsManager().Interstitials.Provider.IsInterstitialReady());
    }

    [Fact]
    public void The_real_start_up_runs_ads_on_the_built_in_settings_and_holds_input_while_a_video_shows()
    {
        using var host = Hoplark.Tests.Foundation.TestHost.Start();
        Engine.Net.Network.OverrideForThisFlow = Engine.Net.Reachability.ViaLocalNetwork;
        var sdk = new MediationSdk { LoadDelaySeconds = 0.2f, RewardedVideoSeconds = 3f };
        MediationSdk.Current = sdk;
        StartupScene.Register(host.Loop);
        host.Loop.Scenes.Load(StartupScene.NAME);
        var pointer = Engine.Input.ScriptedPointerSource.Attach(host.Loop);
        host.Loop.Step(3);

        var manager = SceneObject.Find("AdsManager")?.GetComponent<AdsManager>();
        Assert.NotNull(manager);
        Assert.Same(host.Loop.Scenes.KeptScene, manager.SceneObject.Scene);
        Assert.Same(manager, Zozidovi.Ads.GetAdsManager());
        Assert.IsType<AdsProviderIS>(Assert.Single(manager.Providers));
        Assert.True(host.Loop.StepUntil(() => Zozidovi.Ads.CanShowRewardAd("double_game_over"), 600));

        sdk.ScriptShow(MediationAdUnits.REWARDED_VIDEO, MediationShowScript.WatchToEnd());
        bool rewarded = false;
        Tovrel.ShowRewardAd("double_game_over", () => rewarded = true);
        host.Loop.Step(3);
        pointer.Press(new System.Numerics.Vector2(270f, 480f));
        host.Loop.Step();
        Assert.True(Zozidovi.Ads.IsAdShowing());
        Assert.False(Zozidovi.Core.GetMouseButton(0)); // the player's finger reaches the ad, not the game

        pointer.Release();
        host.Loop.StepSeconds(4);
        Assert.True(rewarded);
        // The first boot's consent pop-up, open over the game meanwhile, holds input too until it is answered.
        AnswerConsent(host.Loop, pointer);
        pointer.Press(new System.Numerics.Vector2(270f, 480f));
        host.Loop.Step();
        Assert.True(Zozidovi.Core.GetMouseButton(0));
        Engine.Net.Network.OverrideForThisFlow = null;
    }

    /// <summary>Agrees to the consent pop-up, when it is open, as the player does.</summary>
    static void AnswerConsent(EngineLoop loop, Engine.Input.ScriptedPointerSource pointer)
    {
        var consent = SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>();
        if (consent == null) return;
        foreach (var path in new[] { "Card/AcceptGroup/TickBox", "Card/AcceptGroup/OkButton", "Card/RevokeGroup/CloseButton" })
        {
            pointer.Tap((Engine.UI.RectTransform)consent.Transform.Find(path));
            loop.Step(3);
        }
        Assert.True(loop.StepUntil(() => SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>() == null, 200));
    }

    [Theory]
    [InlineData(false, true)]    // the player waits on the start screen: the late ad shows as the splash
    [InlineData(true, false)]    // the player has started a run: it does not
    public void An_interstitial_ready_after_the_splash_shows_as_the_splash_only_while_no_run_has_started(bool startRun, bool splashShown)
    {
        using var host = Hoplark.Tests.Foundation.TestHost.Start();
        Engine.Net.Network.OverrideForThisFlow = Engine.Net.Reachability.ViaLocalNetwork;
        try
        {
            // Three boots before this one: the built-in splash rule (from boot 3, every 2nd) allows it on the 4th.
            StartupScene.Register(host.Loop);
            host.Loop.Scenes.Load(StartupScene.NAME);
            host.Loop.Step(3);
            Zozidovi.Core.SetInt(UseStatsManager.STATS_BOOT_COUNT, 3);
            host.Loop.Quit();
            host.Store.Save();
            host.Restart();

            // The interstitial takes long to load, so it is ready only well after the splash has closed.
            var sdk = new MediationSdk { LoadDelaySeconds = 6f };
            MediationSdk.Current = sdk;
            StartupScene.Register(host.Loop);
            host.Loop.Scenes.Load(StartupScene.NAME);
            var pointer = Engine.Input.ScriptedPointerSource.Attach(host.Loop);
            Assert.True(host.Loop.StepUntil(() => SceneObject.FindFirstOfType<StartScreen>() != null, 2000), "the start screen never came");
            Assert.Equal(4, Zozidovi.Core.GetUseStats().GetNumberOfBoots());
            var interstitials = Zozidovi.Ads.GetAdsManager().Interstitials;
            Assert.False(interstitials.IsSplashAdShowAttempted);
            Assert.False(Zozidovi.Ads.CanShowInterstitialAd("splash_interstitial") && sdk.IsShowing);

            host.Loop.Step(5);
            AnswerConsent(host.Loop, pointer);
            if (startRun)
            {
                pointer.Tap((Engine.UI.RectTransform)SceneObject.FindFirstOfType<StartScreen>().Transform.Find("StartButton"));
                host.Loop.Step(3);
                Assert.NotNull(SceneObject.FindFirstOfType<GameScreen>());
            }
            host.Loop.StepSeconds(10);
            Assert.True(sdk.InterstitialLoadRequests > 0);

            Assert.Equal(splashShown, interstitials.IsSplashAdShowAttempted);
            Assert.Equal(splashShown, sdk.Calls.Contains("ShowInterstitial"));
        }
        finally { Engine.Net.Network.OverrideForThisFlow = null; }
    }

    /// <summary>
    /// Draws the simulated rewarded video over the results pop-up in a real window and writes the frame to
    /// the PNG that HOPLARK_CAPTURE_REWARDED names (the README's picture); skipped without it or a display.
    /// </summary>
    [SkippableFact]
    public void Capture_the_simulated_rewarded_video_over_the_results()
    {
        var target = Environment.GetEnvironmentVariable("HOPLARK_CAPTURE_REWARDED");
        Skip.If(string.IsNullOrEmpty(target), "Set HOPLARK_CAPTURE_REWARDED=FILE.png (under a display) to write the picture.");
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display.");
        var (run, sdk) = StartGame(boots: 1);
        using var _ = run;
        sdk.RewardedVideoSeconds = 15f;
        var results = PlayToResults(run);
        Assert.True(run.StepUntil(() => Zozidovi.Ads.CanShowRewardAd("double_game_over"), 600));
        // Pressing double closes the results before the video opens; the picture asks at the same
        // placement while they are still open, so that both show.
        Zozidovi.Ads.ShowRewardAd("double_game_over", _ => { });
        run.Step(4 * 60);
        Assert.True(sdk.IsShowing);
        Assert.False(results.IsDestroyed);

        var window = new Engine.Window.GameWindow(new Engine.Window.WindowOptions { ScreenshotPath = target, VSync = false });
        Assert.True(window.Open(run.Loop));
        for (int i = 0; i < 6; i++) window.RunFrame();
        window.Close();
        Assert.True(File.Exists(target));
    }
}
