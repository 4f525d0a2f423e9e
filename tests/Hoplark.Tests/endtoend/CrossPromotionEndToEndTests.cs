using Engine;
using Engine.Net;
using Engine.UI;
using Hoplark.Tests.Backend;
using TLCore;
using TLCore.SaveData;
using TLCrossPromotion;

namespace Hoplark.Tests.EndToEnd;

/// <summary>
/// A player's first two starts with the older cross-promotion: the boot interstitial shows the interstitial
/// ad's picture from the content server, the start screen's slot plays the ambient ads in turn, taps open
/// the store links, and the rotation goes on where it stopped after a restart.
/// </summary>
[Collection("Global state")]
public class CrossPromotionEndToEndTests : IDisposable
{
    readonly CrossPromotionGame m_game = new();

    public void Dispose() => m_game.Dispose();

    static CrossPromotionInterstitialPopup Popup => SceneObject.FindFirstOfType<CrossPromotionInterstitialPopup>();
    static CrossPromotionAmbient Ambient => SceneObject.FindFirstOfType<CrossPromotionAmbient>();

    static string ShowingAmbientAd()
    {
        var player = Ambient?.m_crossPromotion;
        return player != null && player.IsShowing && player.BackupImage != null ? player.Location?.GetAd()?.name : null;
    }

    [Fact]
    public void A_first_start_shows_the_boot_interstitial_and_the_ambient_ads_and_a_restart_goes_on_with_the_rotation()
    {
        m_game.Boot();

        // The list is fetched once the player exists; the boot interstitial waits for it, then opens.
        Assert.True(m_game.PumpUntil(() => Popup?.Player?.BackupImage != null), "the boot interstitial never showed its picture");
        Assert.NotEmpty(m_game.Host.Fake.RequestsTo("cross-promotion"));
        var popup = Popup;
        Assert.Equal("boot", popup.AnalyticsLocation);
        Assert.Equal("int1", popup.Player.Location.GetAd().name);
        Assert.Equal(96, popup.Player.BackupImage.Width);
        Assert.Equal(1, m_game.Content.Hits("img/int.png"));

        // Its close button counts down first; a tap on the ad opens the store and closes the pop-up.
        Assert.True(popup.m_closeButtonTimerObject.ActiveSelf);
        var shown = new List<string>();
        TLAds.Ads.AdEvents.AdShown += shown.Add;
        m_game.Tap(popup.Player.m_visualContainer.GetComponent<Button>());
        Assert.Contains(CrossPromotionGame.INTERSTITIAL_STORE, UrlOpener.Opened);
        Assert.True(m_game.PumpUntil(() => Popup == null));
        Assert.Equal(new[] { "Interstitial" }, shown);

        // The start screen's slot plays both ambient ads in turn.
        Assert.True(m_game.PumpUntil(() => SceneObject.FindFirstOfType<StartScreen>() != null));
        var seen = new List<string>();
        Assert.True(m_game.PumpUntil(() =>
        {
            var name = ShowingAmbientAd();
            if (name != null && (seen.Count == 0 || seen[^1] != name)) seen.Add(name);
            return seen.Count >= 3;
        }), "the ambient slot did not go round its ads: " + string.Join(",", seen));
        Assert.Equal(new[] { "amb1", "amb2", "amb1" }, seen);

        // A tap on the slot opens the shown ad's store link.
        m_game.Tap(Ambient.m_crossPromotion.m_visualContainer.GetComponent<Button>());
        Assert.Equal(CrossPromotionGame.AmbientStores[0], UrlOpener.Opened[^1]);

        // amb1 shows, so the saved index already names the next ad; a restart starts there.
        int saved = Zozidovi.Core.GetInt(BucketCrossPromotion.CROSSPROMOTIONLOCINDEX, -1, "Ambient");
        Assert.Equal(1, saved);
        m_game.Restart();
        Assert.True(m_game.PumpUntil(() => ShowingAmbientAd() != null));
        Assert.Equal("amb2", ShowingAmbientAd());
        Assert.True(Zozidovi.CrossPromotion.Display.BootInterstitialRequested);
    }

    [Fact]
    public void A_boot_interstitial_whose_list_comes_after_the_run_has_started_never_opens_over_the_run()
    {
        m_game.Host.Fake.Script(FakeBackend.Mode.NoAnswer, 1, "cross-promotion");
        m_game.Boot();
        Assert.True(m_game.PumpUntil(() => SceneObject.FindFirstOfType<StartScreen>() != null && m_game.Host.Fake.RequestsTo("cross-promotion").Any()));
        Assert.True(Zozidovi.CrossPromotion.Display.BootInterstitialRequested);
        var start = SceneObject.FindFirstOfType<StartScreen>();
        m_game.Tap(start.Transform.Find("StartButton").SceneObject.GetComponent<Button>());
        Assert.NotNull(SceneObject.FindFirstOfType<GameScreen>());

        // The list arrives within the boot's wait, but the run is on.
        m_game.Host.Fake.ReleaseHeld("cross-promotion");
        Assert.True(m_game.PumpUntil(() => Zozidovi.CrossPromotion.Manager.HasAnswer));
        m_game.Loop.Step(30);
        Assert.Null(Popup);
    }

    [Fact]
    public void The_back_key_on_the_boot_interstitial_waits_for_its_close_button_then_closes_it_once()
    {
        m_game.Boot();
        Assert.True(m_game.PumpUntil(() => Popup?.Player?.BackupImage != null));
        var popup = Popup;
        var shown = new List<string>();
        TLAds.Ads.AdEvents.AdShown += shown.Add;
        m_game.Pointer.KeyTap(Engine.Input.Key.Escape);
        m_game.Loop.Step(2);
        Assert.False(popup.IsClosing || popup.IsDestroyed);            // its close button still counts down
        Assert.True(m_game.PumpUntil(() => popup.m_closeButtonIconObject.ActiveSelf));
        m_game.Pointer.KeyTap(Engine.Input.Key.Escape);
        m_game.Loop.Step(2);
        m_game.Pointer.KeyTap(Engine.Input.Key.Escape);
        Assert.True(m_game.PumpUntil(() => popup.IsDestroyed));
        Assert.Equal(new[] { "Interstitial" }, shown);
        Assert.Empty(UrlOpener.Opened);

        // The start screen beneath takes taps again.
        Assert.True(m_game.PumpUntil(() => SceneObject.FindFirstOfType<StartScreen>() != null && !TLCore.UI.PopUpBase.IsTherePopupActive()));
        int started = 0;
        GameplayEvents.GameStarted += () => started++;
        m_game.Tap(SceneObject.FindFirstOfType<StartScreen>().Transform.Find("StartButton").SceneObject.GetComponent<Button>());
        Assert.Equal(1, started);
    }

    [Fact]
    public void The_boot_interstitial_keeps_taps_from_the_game_beneath_it()
    {
        m_game.Boot();
        Assert.True(m_game.PumpUntil(() => Popup?.Player?.BackupImage != null));
        m_game.Pointer.Press(new System.Numerics.Vector2(270f, 900f));
        m_game.Loop.Step(2);
        Assert.True(Engine.Input.Pointer.GetButton(0));
        Assert.False(Zozidovi.Core.GetMouseButton(0));
        m_game.Pointer.Release();
        m_game.Loop.Step(2);
    }

    /// <summary>
    /// Draws the boot interstitial or the start screen's ambient slot in a real window and writes the frame into
    /// the folder that HOPLARK_CAPTURE_CROSSPROMOTION names (the README's pictures); skipped without it or a display.
    /// </summary>
    [SkippableTheory]
    [InlineData("crosspromotion-boot.png", true)]
    [InlineData("crosspromotion-ambient.png", false)]
    public void Capture_the_cross_promotion(string file, bool boot)
    {
        var folder = Environment.GetEnvironmentVariable("HOPLARK_CAPTURE_CROSSPROMOTION");
        Skip.If(string.IsNullOrEmpty(folder), "Set HOPLARK_CAPTURE_CROSSPROMOTION=FOLDER (under a display) to write the pictures.");
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display.");
        m_game.Boot();
        Assert.True(m_game.PumpUntil(() => Popup?.Player?.BackupImage != null && Popup.Player.IsShowing));
        if (!boot)
        {
            Assert.True(m_game.PumpUntil(() => Popup.m_closeButtonIconObject.ActiveSelf));
            Popup.PressedX();
            Assert.True(m_game.PumpUntil(() => Popup == null && ShowingAmbientAd() != null));
        }
        var target = Path.Combine(folder, file);
        var window = new Engine.Window.GameWindow(new Engine.Window.WindowOptions { ScreenshotPath = target, VSync = false });
        Assert.True(window.Open(m_game.Loop));
        for (int i = 0; i < 6; i++) window.RunFrame();
        window.Close();
        Assert.True(File.Exists(target));
    }
}
