/*
 * Drives the whole game through its own scenes, stepping the engine loop and pressing buttons with
 * a scripted pointer, then checks screens, saved values and pop-ups. Each test works on one host
 * that owns the loop, the clock, the store and the data folder. Boot assigns the pointer, so it
 * has to come before Tap; the consent test attaches a pointer itself because it must stop before
 * the start screen. Tests about a later start close the window through a focus relay, restart the
 * host and boot again, which carries stored data over.
 */
using Engine;
using Engine.Input;
using Engine.Net;
using Engine.UI;
using Hoplark.Tests.Foundation;
using TLCore;
using TLMarket.Market;

namespace Hoplark.Tests.EndToEnd;

/// <summary>
/// A player's first minute: the game boots through the real start-up scene into the real main scene,
/// buys an upgrade with coins the market granted, starts a run and sees the game screen.
/// </summary>
public class ShellEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the host, the problem list and
    /// the pointer are not shared between tests.
    /// </summary>
    readonly TestHost m_host = TestHost.Start();
    /// <summary>
    /// Collects error-level messages only. A test that cares has to assert that the list is empty;
    /// an error logged elsewhere does not fail the test by itself.
    /// </summary>
    readonly List<string> m_problems = new();
    /// <summary>
    /// Held in a field because removal in Dispose needs the same delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> m_sink;
    ScriptedPointerSource m_pointer;

    public ShellEndToEndTests()
    {
        m_sink = (level, message) => { if (level == LogLevel.Error) m_problems.Add(message); };
        Log.AddSink(m_sink);
        // Reports a network from the outset, so that the connection check does not refuse a start.
        // Tests that need to be offline change it after booting, and Dispose clears it.
        Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;
    }

    public void Dispose()
    {
        Log.RemoveSink(m_sink);
        Network.OverrideForThisFlow = null;
        m_host.Dispose();
    }

    EngineLoop Loop => m_host.Loop;

    void Tap(Component target) => BootedGame.Tap(Loop, m_pointer, target);

    static T Child<T>(Component root, string path) where T : class => BootedGame.Child<T>(root, path);

    void Boot() => m_pointer = BootedGame.Boot(m_host);

    [Fact]
    public void Boot_buy_an_upgrade_with_granted_coins_start_and_see_the_game_screen()
    {
        Boot();
        var start = SceneObject.FindFirstOfType<StartScreen>();
        Assert.NotNull(start);
        Assert.Same(start, UI.ScreenManager.Instance.GetCurrentScreen());
        Assert.Equal(60, Time.TargetFrameRate);

        Zozidovi.Market.DoCurrencyTransaction("coin", 1000, "test_grant");
        // The label is refreshed by the running loop, not by the transaction, so a step is taken
        // before it is read.
        Loop.Step();
        var bank = start.SceneObject.GetComponentInChildren<BankDisplay>();
        Assert.Equal("1000", bank.m_bankText.Value);

        var jump = start.SceneObject.GetComponentsInChildren<UpgradeUICell>().Single(c => c.m_upgradeType == UpgradeManager.UpgradeType.JUMP);
        Assert.True(jump.m_button.Interactable);
        // Read before the purchase, since the expected balance must use the price on show when the
        // button was pressed. A price of 50, for instance, would leave 950.
        string cost = jump.m_costText.Value;
        Tap(jump.m_button);
        Assert.Equal(1, UpgradeManager.Instance.GetUpgradeLevel(UpgradeManager.UpgradeType.JUMP));
        Assert.Equal(1000 - int.Parse(cost), Zozidovi.Market.GetBalanceForCurrency("coin"));
        // The label counts from one while the stored level counts from zero: after one purchase
        // the stored level is 1 and the text shows 2.
        Assert.Equal(Tovrel.GetLocalisedText("Generic.LevelNumber", 2), jump.m_level.Value);
        // The balance is right as soon as the tap returns, but the bank label is given 30 steps to
        // arrive at the same figure.
        Loop.Step(30);
        Assert.Equal((1000 - int.Parse(cost)).ToString(), bank.m_bankText.Value);

        int started = 0;
        GameplayEvents.GameStarted += () => started++;
        Tap(Child<Button>(start, "StartButton"));
        Assert.Equal(1, started);
        var game = SceneObject.FindFirstOfType<GameScreen>();
        Assert.NotNull(game);
        Assert.Same(game, UI.ScreenManager.Instance.GetCurrentScreen());
        Assert.True(start.IsDestroyed);
        Assert.Equal(1, Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0));

        // Saved for the next boot: the level and the run count are in the game's buckets.
        Tovrel.Save();
        Assert.Contains(BucketUpgrades.BUCKET_KEY, m_host.Store.Keys);
        Assert.Empty(m_problems);
    }

    /// <summary>
    /// Looks the manager up on every read, so it stays valid after a restart.
    /// </summary>
    static bool BannersOn => Zozidovi.Ads.GetAdsManager().Banners.BannerAdsEnabled;

    [Fact]
    public void The_first_start_screen_of_the_first_boot_leaves_banners_off_and_every_later_one_switches_them_on()
    {
        Boot();
        Loop.Step(30);
        Assert.NotNull(SceneObject.FindFirstOfType<StartScreen>());
        Assert.False(BannersOn);

        // The second start screen of the same boot, as the results pop-up opens it; it also starts the hat count afresh.
        HatManager.NUM_TIMES_HAT_CHANGED = 3;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        Loop.Step(3);
        // The count was set to 3 beforehand so that a zero here can only come from the new start
        // screen.
        Assert.Equal(0, HatManager.NUM_TIMES_HAT_CHANGED);
        Assert.True(BannersOn);

        // The first start screen of the next boot switches them on at once.
        new Engine.Window.FocusRelay(Loop).Close();
        m_host.Restart();
        Boot();
        Loop.Step(3);
        // Confirms that the boot count survived the restart; otherwise the banner check below
        // would be testing another first boot.
        Assert.True(Zozidovi.Core.GetUseStats().GetNumberOfBoots() >= 2);
        Assert.True(BannersOn);
    }

    [Fact]
    public void A_start_refused_by_the_connection_check_shows_its_pop_up_plays_the_start_sound_and_starts_nothing()
    {
        Boot();
        var start = SceneObject.FindFirstOfType<StartScreen>();
        // Offline past every threshold of the force-connection rule.
        var rule = Zozidovi.GameSettings.GetGameSettings().forceConnectionSettings;
        rule.enabled = true;
        // With all three thresholds at zero the rule applies from the first boot, session and
        // game, leaving reachability to decide whether the start is refused.
        rule.showAfterXBoots = rule.showAfterXSessions = rule.showAfterXGames = 0;
        Network.OverrideForThisFlow = Reachability.NotReachable;
        int started = 0;
        GameplayEvents.GameStarted += () => started++;
        // Attached before the tap so that the sound started by the press is caught.
        var sounds = Hoplark.Tests.Game.SoundLog.Attach(Loop);

        Tap(Child<Button>(start, "StartButton"));
        Assert.NotNull(SceneObject.FindFirstOfType<TLCore.UI.PopUpForceConnection>());
        Assert.Equal(0, started);
        Assert.Equal(0, Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0));
        Assert.False(start.IsDestroyed);
        Assert.Same(start, UI.ScreenManager.Instance.GetCurrentScreen());
        Assert.Null(SceneObject.FindFirstOfType<GameScreen>());
        Assert.Contains(GameSounds.StartPressed, sounds.Started);

        // Back online the pop-up closes by itself and the next press starts the run.
        Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;
        // Stops as soon as the pop-up is gone and fails if 600 steps pass first. The same start
        // screen is then pressed again, which shows that the refusal left it usable.
        Assert.True(Loop.StepUntil(() => SceneObject.FindFirstOfType<TLCore.UI.PopUpForceConnection>() == null, 600));
        Tap(Child<Button>(start, "StartButton"));
        Assert.Equal(1, started);
        Assert.Equal(1, Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0));
    }

    /// <summary>Runs the game in the window for a few frames (tapping first when asked) and keeps the last one.</summary>
    static Smoke.PngImage Draw(EngineLoop loop, string shot, Action beforeFrames = null)
    {
        var window = new Engine.Window.GameWindow(new Engine.Window.WindowOptions { VSync = false, ScreenshotPath = shot });
        Assert.True(window.Open(loop));
        try
        {
            // Runs once the window is open, so a tap queued here is played out by the frames drawn
            // below.
            beforeFrames?.Invoke();
            for (int i = 0; i < 8; i++) window.RunFrame();
        }
        finally
        {
            // Closing comes before the picture is read back, and also happens when a frame throws,
            // so no window is left open for the next test.
            window.Close();
        }
        return Smoke.PngImage.Read(shot);
    }

    /// <summary>
    /// Sums the channels to a value from 0 to 765. The review test compares two such sums as a
    /// ratio: the corner under the card must be below 70% of its later value, so 600 afterwards
    /// requires less than 420 before.
    /// </summary>
    static int Brightness((byte r, byte g, byte b) p) => p.r + p.g + p.b;

    [SkippableFact]
    public void The_store_review_card_shows_over_the_start_screen_in_the_window_and_a_tap_closes_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        Boot();
        Assert.Null(SceneObject.Find(Vendors.StoreReview.ReviewPanel.PANEL_NAME));   // too few plays yet

        // Enough plays for the shipped rule ("native": true): the next start screen asks the store.
        Zozidovi.Core.SetInt(TLCore.Stats.UseStatsManager.TOTAL_NUMBER_OF_PLAYS, 6);
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        Loop.Step(3);
        var panel = SceneObject.Find(Vendors.StoreReview.ReviewPanel.PANEL_NAME);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Single(Vendors.StoreReview.ReviewStore.FlowsLaunched);
        Assert.True(Zozidovi.Core.GetBool(TLCore.SaveData.BucketRating.RATING_SHOWN, false));

        var folder = Directory.CreateTempSubdirectory("hoplark-review-").FullName;
        var card = Draw(Loop, Path.Combine(folder, "review-card.png"));
        var centre = card.At(card.Width / 2, card.Height / 2);
        Assert.True(centre.r > 235 && centre.g > 235 && centre.b > 235, $"the card's middle is {centre}, not its white");

        var cardRect = (RectTransform)panel.Transform.Find("Card");
        var after = Draw(Loop, Path.Combine(folder, "review-closed.png"), () => m_pointer.Tap(cardRect));
        Assert.False(panel.ActiveSelf);
        // The shade has gone: the start screen's corner is lit again.
        Assert.True(Brightness(card.At(20, 20)) * 10 < Brightness(after.At(20, 20)) * 7, $"corner {card.At(20, 20)} under the card, {after.At(20, 20)} after");
        Assert.Same(SceneObject.FindFirstOfType<StartScreen>(), UI.ScreenManager.Instance.GetCurrentScreen());

        // Offered once per installation: a later start screen asks nothing.
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        Loop.Step(3);
        Assert.False(panel.ActiveSelf);
        // Still one after another start screen, so the store was not even asked again; the hidden
        // panel alone would not prove that.
        Assert.Equal(1, Vendors.StoreReview.ReviewStore.FlowsRequested);
    }

    [Fact]
    public void A_first_starts_consent_answer_reaches_the_mediation_sdk_before_the_first_ad_request()
    {
        var sdk = new Vendors.Mediation.MediationSdk { LoadDelaySeconds = 0.2f };
        // Installed before any scene loads, so that start-up talks to this instance and its
        // recorded calls are complete.
        Vendors.Mediation.MediationSdk.Current = sdk;
        StartupScene.Register(Loop);
        MainScene.Register(Loop);
        Loop.Scenes.Load(StartupScene.NAME);
        Assert.True(Loop.StepUntil(() => SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>() != null, 4000), "the consent pop-up never came");
        m_pointer = ScriptedPointerSource.Attach(Loop);
        // Consent has three states: null until answered, then true or false. Checking for null
        // separates "not told yet" from a refusal.
        Assert.Null(sdk.Consent);   // not answered yet: the SDK has been told nothing

        var consent = SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>();
        // Measured before any tap, while the card has its full height, to be compared with the
        // smaller follow-up card.
        var fullCard = Game.UIProbe.ScreenBox(consent.Transform.Find("Card"));
        Tap(Child<Button>(consent, "Card/AcceptGroup/TickBox"));
        // The tick is a check mark: two slanted strokes, not a filled square.
        var tick = consent.Transform.Find("Card/AcceptGroup/TickBox/Tick");
        Assert.True(tick.SceneObject.ActiveInHierarchy);
        Assert.Null(tick.SceneObject.GetComponent<Image>());
        var strokes = tick.Children.Select(c => c.SceneObject.GetComponent<Image>()).ToList();
        Assert.Equal(2, strokes.Count);
        // The remainder removes quarter turns, and the absolute value is needed because it keeps
        // the sign of the angle. A stroke at 45 or -45 degrees gives 45 and passes; one at 0, 90
        // or 180 gives 0 and fails.
        Assert.All(strokes, i => Assert.True(MathF.Abs(Rotation.ToEuler(i.Transform.LocalRotation).Z % 90f) > 20f, "a stroke is not slanted"));
        Tap(Child<Button>(consent, "Card/AcceptGroup/OkButton"));
        // The follow-up card holds its text and close button with no empty half under them.
        var card = Game.UIProbe.ScreenBox(consent.Transform.Find("Card"));
        var close = Game.UIProbe.ScreenBox(consent.Transform.Find("Card/RevokeGroup/CloseButton"));
        var body = Game.UIProbe.ScreenBox(consent.m_body);
        // A full card 400 tall would need a follow-up below 300.
        Assert.True(card.Height < fullCard.Height * 0.75f, $"the follow-up card is {card.Height:F0} tall of {fullCard.Height:F0}");
        // Y grows upwards here, so the button lies under the text when its top edge is no higher
        // than the text's bottom edge, with one unit of slack. The outer comparisons keep both
        // inside the card.
        Assert.True(close.Y >= card.Y && close.YMax <= body.Y + 1f && body.YMax <= card.YMax, "the follow-up's close button is not under its text on the card");
        Assert.True(close.Y - card.Y < 60f, "empty space under the close button");
        Tap(Child<Button>(consent, "Card/RevokeGroup/CloseButton"));
        Assert.True(Loop.StepUntil(() => SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>() == null, 200));

        // Recorded in this session, before the game has asked for any ad to be shown.
        Assert.True(sdk.Consent);
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("Show"));
        Assert.Empty(m_problems);
    }

    [Fact]
    public void A_finger_on_the_pause_pop_up_does_not_reach_the_game_and_reaches_it_once_the_pop_up_has_closed()
    {
        Boot();
        Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, true);
        Tap(Child<Button>(SceneObject.FindFirstOfType<StartScreen>(), "StartButton"));
        var player = SceneObject.FindFirstOfType<PlayerCharacter>();
        // The last tap of the test is expected to turn RUN into JUMP_1, so the run has to have
        // reached RUN before it is paused.
        Assert.True(Loop.StepUntil(() => player.GetCharacterState() == PlayerCharacter.State.RUN, 600));

        // Back from the background mid-run: the pause pop-up opens over the run.
        Loop.NotifyPause(true);
        Loop.NotifyPause(false);
        Loop.Step();
        var pause = SceneObject.FindFirstOfType<PausePopUp>();
        Assert.NotNull(pause);
        var button = (RectTransform)Child<Button>(pause, "Card/ResumeButton").Transform;
        m_pointer.Press(button);
        Loop.Step(2);
        // The two reads differ on purpose: the engine sees the finger down, while the game's own
        // input query hides it as long as the pop-up is open.
        Assert.True(Engine.Input.Pointer.GetButton(0));
        Assert.False(Zozidovi.Core.GetMouseButton(0));

        // Letting go over the button completes the click that resumes the run. Only a new press,
        // made after the pop-up is destroyed, may reach the player.
        m_pointer.Release();
        Loop.Step(2);
        Assert.True(pause.IsDestroyed);
        m_pointer.Press(new System.Numerics.Vector2(270f, 420f));
        Loop.Step(2);
        Assert.True(Zozidovi.Core.GetMouseButton(0));
        m_pointer.Release();
        Loop.Step();
        Assert.Equal(PlayerCharacter.State.JUMP_1, player.GetCharacterState());
    }

    [Fact]
    public void The_settings_button_opens_the_settings_pop_up_over_the_start_screen()
    {
        Boot();
        var start = SceneObject.FindFirstOfType<StartScreen>();
        Tap(Child<Button>(start, "SettingsButton"));
        var settings = SceneObject.FindFirstOfType<PopUpSettings>();
        Assert.NotNull(settings);
        Tap(Child<Button>(settings, "Card/CloseButton"));
        // Closing is not immediate, so the pop-up gets 30 steps to disappear before it is looked
        // up again.
        Loop.Step(30);
        Assert.Null(SceneObject.FindFirstOfType<PopUpSettings>());
    }

    [Fact]
    public void The_first_start_counts_its_session_as_a_phone_does()
    {
        Boot();
        Assert.Equal(1, Zozidovi.Core.GetUseStats().GetNumberOfSessions());
    }

    [Fact]
    public void The_back_key_closes_the_top_pop_up_that_allows_it()
    {
        Boot();
        var start = SceneObject.FindFirstOfType<StartScreen>();
        Tap(Child<Button>(start, "SettingsButton"));
        Assert.NotNull(SceneObject.FindFirstOfType<PopUpSettings>());
        m_pointer.KeyTap(Key.Escape);
        Loop.Step(30);
        Assert.Null(SceneObject.FindFirstOfType<PopUpSettings>());

        // The connection pop-up refuses the back key: the player must get online.
        var force = TLCore.UI.PopUpBase.ShowPopup<TLCore.UI.PopUpForceConnection>(TLCore.UI.PopUpForceConnection.TEMPLATE_PATH);
        Assert.NotNull(force);
        // Uses the other key code that counts as back; Escape closed the settings pop-up above.
        // The 30 steps match the time allowed there, so a slow close would be noticed too.
        m_pointer.KeyTap(Key.Back);
        Loop.Step(30);
        Assert.False(force.IsDestroyed);
    }

    [Fact]
    public void Leaving_the_window_mid_run_stops_game_time_and_the_return_shows_the_pause_pop_up()
    {
        Boot();
        Tap(Child<Button>(SceneObject.FindFirstOfType<StartScreen>(), "StartButton"));
        var player = SceneObject.FindFirstOfType<PlayerCharacter>();
        // Compares by the order of the State enum: TURN or anything declared after it will do.
        // Reordering that enum changes what this waits for.
        Assert.True(Loop.StepUntil(() => player.GetCharacterState() >= PlayerCharacter.State.TURN, 600));
        Loop.Step(20);

        var window = new Engine.Window.FocusRelay(Loop);
        window.Sample(false);
        // Snapshots state, position, rotation and game time for an exact comparison. After 600
        // steps without focus even a tiny drift in one of them fails the test.
        var before = (player.GetCharacterState(), player.Transform.Position, player.Transform.Rotation, Loop.Time.Now);
        Loop.Step(600);
        Assert.Equal(before, (player.GetCharacterState(), player.Transform.Position, player.Transform.Rotation, Loop.Time.Now));
        // Losing focus only stops time; the pop-up belongs to the return, which the next sample
        // reports.
        Assert.False(PausePopUp.Showing());

        window.Sample(true);
        Loop.Step(2);
        Assert.True(PausePopUp.Showing());
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void Closing_the_window_writes_the_while_away_stamp_so_the_next_start_welcomes_the_player_back()
    {
        long closedAt = m_host.Now = 1_800_000_000_000;
        Boot();
        new Engine.Window.FocusRelay(Loop).Close();
        Assert.True(Loop.QuitRequested);

        m_host.Restart();
        // The clock moves on by 30 * 60,000 = 1,800,000 after the restart but before the boot, so
        // start-up already sees the gap since closedAt.
        m_host.Now = closedAt + 30 * 60_000;
        Boot();
        Assert.True(Loop.StepUntil(() => SceneObject.FindFirstOfType<PopUpEarnings>() != null, 300), "no while-away earnings after a window close");
    }

    /// <summary>
    /// These strings are also the case labels of the switch in the test. The last one has no label
    /// and is handled by default, as any unmatched text would be, so a new kind of damage needs its
    /// own case.
    /// </summary>
    public static TheoryData<string> DataFolderDamage => new()
    {
        "a flipped byte in the preference file", "a key that is not UTF-8 in the preference file", "the preference file cut in half",
        "a save bucket packed past its bound", "both cache files garbage", "an old text cache with a bad document",
    };

    [Theory]
    [MemberData(nameof(DataFolderDamage))]
    public void A_damaged_data_folder_never_stops_the_next_start_and_keeps_what_was_stored(string damage)
    {
        Boot();
        // The fallback of -1 tells a missing count from a stored one, and the value is the base
        // for the boots + 1 check after the restart.
        int boots = Zozidovi.Core.GetInt(TLCore.Stats.UseStatsManager.STATS_BOOT_COUNT, -1);
        Assert.True(boots > 0);
        // Closing saves the store, so the bytes read below are a complete preference file from a
        // normal exit.
        new Engine.Window.FocusRelay(Loop).Close();

        string prefs = Path.Combine(m_host.DataFolder, Engine.Storage.PreferenceStore.FileName);
        string cache = Engine.Storage.DataFolder.Current.PersistentDataPath;
        byte[] stored = File.ReadAllBytes(prefs);
        // Stays null when the preference file is not overwritten with raw bytes. The checks after
        // the restart use it to decide which outcome to expect.
        byte[] damaged = null;
        switch (damage)
        {
            case "a flipped byte in the preference file":
                damaged = (byte[])stored.Clone();
                // Searches from the middle for a letter B and sets its top bit: 0x42 becomes 0xC2,
                // which in UTF-8 must be followed by a continuation byte. The file keeps its
                // length and the rest of its content.
                damaged[Array.IndexOf(damaged, (byte)'B', damaged.Length / 2)] ^= 0x80;
                break;
            case "a key that is not UTF-8 in the preference file":
                // Puts an extra entry in front of the stored ones, reusing everything after the
                // opening brace. The byte 0xFF can never occur in UTF-8, so the key is unreadable
                // while the structure around it stays whole.
                damaged = [(byte)'{', (byte)'"', 0xFF, .. "\":{\"int\":1},"u8, .. stored.AsSpan(1)];
                break;
            case "the preference file cut in half":
                damaged = stored[..(stored.Length / 2)];
                break;
            case "a save bucket packed past its bound":
                var packed = new MemoryStream();
                // The stream must be disposed before packed is read, since that is when gzip
                // writes its final bytes; leaveOpen keeps packed usable afterwards. The content is
                // zeros, one byte longer than the limit, so it packs small but inflates past the
                // bound.
                using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
                    gzip.Write(new byte[TLCore.SaveData.SaveDataManager.MAX_INFLATED_BYTES + 1]);
                var store = new Engine.Storage.PreferenceStore(m_host.DataFolder);
                store.SetString("BUCKET_USE_STATS", "{\"version\":\"1\", \"compressed\":true, \"data\":\"" + Convert.ToBase64String(packed.ToArray()) + "\"}");
                store.Save();
                break;
            case "both cache files garbage":
                foreach (var n in new[] { "1", "2" }) File.WriteAllText(Path.Combine(cache, TLServer.Server.ServerCache.FILE_GZIP + n), "not a cache file");
                break;
            default:
                // The packed caches are removed first, leaving the text cache as the one to be
                // read. Its document has "abc" as its update time.
                foreach (var f in Directory.GetFiles(cache, TLServer.Server.ServerCache.FILE_GZIP + "*")) File.Delete(f);
                File.WriteAllText(Path.Combine(cache, TLServer.Server.ServerCache.FILE_TEXT),
                    "{\"cached_objects\":{\"x\":{\"object_type\":\"bank\",\"updated_on\":\"abc\"}}}");
                break;
        }
        if (damaged != null) File.WriteAllBytes(prefs, damaged);

        m_host.Restart();
        Boot();   // reaches the start screen, whatever the damage
        if (damaged != null)
        {
            // The damaged file is kept as it was, beside the rescued store.
            var aside = Directory.GetFiles(m_host.DataFolder, "preferences.damaged-*.json");
            // The copy set aside must match the damaged bytes exactly, which shows that the rescue
            // did not alter or trim them.
            Assert.Contains(aside, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
        }
        else if (damage == "a save bucket packed past its bound")
            Assert.True(m_host.Store.HasKey("BUCKET_USE_STATS" + TLCore.SaveData.SaveDataManager.UNREADABLE_SUFFIX));
        else
            Assert.Equal(boots + 1, Zozidovi.Core.GetInt(TLCore.Stats.UseStatsManager.STATS_BOOT_COUNT, -1));

        // And the start after that is an ordinary one.
        new Engine.Window.FocusRelay(Loop).Close();
        m_host.Restart();
        Boot();
        // Allows the one file set aside by the earlier boot when the preference file was damaged,
        // and none otherwise. A second one would mean that the rescued store was itself found
        // damaged.
        Assert.Empty(Directory.GetFiles(m_host.DataFolder, "preferences.damaged-*.json").Skip(damaged == null ? 0 : 1));
    }
}
