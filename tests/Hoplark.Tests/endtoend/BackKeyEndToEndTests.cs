/*
 * Drives the booted game through a scripted pointer and presses the back key over one pop-up per
 * case. A case opens its pop-up by playing, tapping or restarting, calls Back twice, then proves
 * that the game still responds, usually through NextRunStarts, and that the coins were paid once.
 * Pop-ups that need an answer must instead stay open until they get it. Network reachability is
 * overridden throughout and switched off where a case needs to be offline, so Dispose has to clear
 * it.
 */
using Engine;
using Engine.Input;
using Engine.Net;
using Engine.UI;
using Hoplark.Tests.Foundation;
using Hoplark.Tests.Game.Results;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.UI;

namespace Hoplark.Tests.EndToEnd;

/// <summary>
/// The phone's back key over every pop-up of the booted game, each opened as a player meets it: pressed once
/// and again, the pop-up does what its own way out does or stays, the game goes on (a tap reaches a live
/// control), every coin is paid exactly once, and each showing sends at most its one "player_popup".
/// </summary>
public class BackKeyEndToEndTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();
    readonly RecordingAnalytics m_analytics = new();
    ScriptedPointerSource m_pointer;
    int m_started;

    /// <summary>
    /// Starts online so that the connection pop-ups appear only in the cases that go offline
    /// themselves.
    /// </summary>
    public BackKeyEndToEndTests() => Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;

    public void Dispose()
    {
        Network.OverrideForThisFlow = null;
        m_host.Dispose();
    }

    EngineLoop Loop => m_host.Loop;
    static int Coins => Zozidovi.Market.GetBalanceForCurrency("coin");
    static T Find<T>() where T : class => SceneObject.FindFirstOfType<T>();

    /// <summary>
    /// Runs once per process life: ComeBackAfterHalfAnHour calls it again after the restart, which
    /// gives a new pointer and registers the recorder and the start counter anew. With
    /// answerConsent false the consent pop-up is left open for the test.
    /// </summary>
    void Boot(bool answerConsent = true)
    {
        m_pointer = BootedGame.Boot(m_host, answerConsent);
        Zozidovi.Analytics.GetAnalyticsManager().RegisterProvider(m_analytics);
        GameplayEvents.GameStarted += () => m_started++;
        Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, true);
    }

    void Tap(Component target) => BootedGame.Tap(Loop, m_pointer, target);

    /// <summary>
    /// Two steps let the press be handled but do not wait for a pop-up to finish closing. A second
    /// call right after the first may therefore meet one that is still on its way out, which is
    /// where a double payment would show.
    /// </summary>
    void Back()
    {
        m_pointer.KeyTap(Key.Escape);
        Loop.Step(2);
    }

    /// <summary>
    /// Counts the closed pop-up events whose join key equals the given type name.
    /// </summary>
    int PopupEvents(string type) => m_analytics.Closed.OfType<PlayerPopupSchema>().Count(e => e.GetUniqueKeyForJoin() == type);

    void TapStart() => Tap(BootedGame.Child<Button>(Find<StartScreen>(), "StartButton"));

    /// <summary>A run left untapped: the line is overshot, and the results open; their collect shows.</summary>
    PopUpResults PlayToResults()
    {
        TapStart();
        Assert.True(Loop.StepUntil(() => Find<PopUpResults>() != null, 6000), "no results");
        var results = Find<PopUpResults>();
        // The results offer either the collect button or the qte panel, depending on the settings,
        // so either one ends the wait. ChoiceTaken must still be false, or the amount might
        // already have been settled.
        Assert.True(Loop.StepUntil(() => results.ChoiceTaken == false && (results.m_collectButton.SceneObject.ActiveInHierarchy || results.m_qtePanel.ActiveSelf), 600));
        Loop.Step(30);
        return results;
    }

    /// <summary>The start screen is back and its button starts a run: the game is not stuck.</summary>
    void NextRunStarts()
    {
        Assert.True(Loop.StepUntil(() => Find<StartScreen>() != null && !PopUpBase.IsTherePopupActive(), 600), $"still {PopUpBase.NumPopupsActive()} pop-ups");
        // Compares with the count before the tap, since earlier runs in the same case have raised
        // it already. Exactly one more also shows that a single tap starts a single run.
        int before = m_started;
        TapStart();
        Assert.Equal(before + 1, m_started);
    }

    /// <summary>The window closed, and the game started again half an hour later: the while-away earnings open, time stopped.</summary>
    PopUpEarnings ComeBackAfterHalfAnHour()
    {
        new Engine.Window.FocusRelay(Loop).Close();
        // Read before the restart so that the time away is measured from the close: 30 * 60,000 =
        // 1,800,000 milliseconds.
        long closedAt = m_host.Now;
        m_host.Restart();
        m_host.Now = closedAt + 30 * 60_000;
        Boot();
        Assert.True(Loop.StepUntil(() => Find<PopUpEarnings>() != null, 300), "no while-away earnings");
        Loop.Step(30);
        var earnings = Find<PopUpEarnings>();
        // Time must stand still while the earnings are open; the "earnings" case later checks that
        // closing them brings the scale back to 1.
        Assert.Equal(0f, Time.Scale);
        return earnings;
    }

    public static TheoryData<string> PopUps => new()
    {
        "results", "qte", "earnings", "pause", "settings", "consent", "consent follow-up", "rating", "info", "no-connection",
        "force connection", "force upgrade",
    };

    [Theory]
    [MemberData(nameof(PopUps))]
    public void The_back_key_twice_over_a_pop_up_never_strands_the_game_or_its_coins(string popUp)
    {
        Boot(answerConsent: popUp is not ("consent" or "consent follow-up"));
        var settings = GameSettingsReader.Current();
        // The settings are changed after the boot and before any run, in time for the results that
        // read them. No delay on collect keeps the waits short.
        settings.gameplaySettings.timeBeforeCollectShown = 0;
        // 1 brings the qte panel up after the very first run, and 0 keeps it away from the other
        // cases.
        settings.qteSettings.rewardQTEEveryXRounds = popUp == "qte" ? 1 : 0;
        settings.qteSettings.rewardQTEFreeFirstTime = false;
        int coins = Coins;
        if (popUp is "earnings" or "info") coins = 0;   // a new process: its market starts from the disk

        switch (popUp)
        {
            case "results":
            {
                var results = PlayToResults();
                // Read before the key is pressed, while the pop-up is still open. The same is done
                // wherever an amount is compared with the coins paid.
                int amount = results.AmountToGive;
                Back();
                Back();
                NextRunStarts();
                Assert.Equal(coins + amount, Coins);            // paid once, as collect pays
                break;
            }
            case "qte":
            {
                var results = PlayToResults();
                Assert.True(results.m_qtePanel.ActiveSelf);
                int amount = results.AmountToGive;
                Back();
                Back();
                NextRunStarts();
                Assert.Equal(coins + amount, Coins);            // the round declined: its plain coins, once
                break;
            }
            case "earnings":
            {
                var earnings = ComeBackAfterHalfAnHour();
                int amount = earnings.AmountToGive;
                Assert.True(amount > 0);
                Back();
                Back();
                NextRunStarts();
                Assert.Equal(coins + amount, Coins);
                Assert.Equal(1f, Time.Scale);
                break;
            }
            case "pause":
            {
                TapStart();
                var player = Find<PlayerCharacter>();
                // Waits until the character runs, so that the tap at the end has a plain run to
                // turn into JUMP_1.
                Assert.True(Loop.StepUntil(() => player.GetCharacterState() == PlayerCharacter.State.RUN, 600));
                // Losing and regaining the application's focus is what opens the pause pop-up
                // here, one step later.
                Loop.NotifyPause(true);
                Loop.NotifyPause(false);
                Loop.Step();
                Assert.NotNull(Find<PausePopUp>());
                Back();
                Back();                                          // nothing beneath: the run goes on
                Assert.Null(Find<PausePopUp>());
                Assert.Equal(1f, Time.Scale);
                // A tap on the playing field shows that input reaches the character again, not
                // merely that the pop-up has gone.
                m_pointer.Tap(new System.Numerics.Vector2(270f, 420f));
                Loop.Step(3);
                Assert.Equal(PlayerCharacter.State.JUMP_1, player.GetCharacterState());
                break;
            }
            case "settings":
                Tap(BootedGame.Child<Button>(Find<StartScreen>(), "SettingsButton"));
                Assert.NotNull(Find<PopUpSettings>());
                Back();
                // The settings are left by the first press, so this one meets the start screen and
                // must not keep a run from starting.
                Back();
                NextRunStarts();
                break;
            case "consent":
            {
                var consent = Find<TLGDPR.UI.PopUpGDPR>();
                Assert.NotNull(consent);
                Back();
                Back();
                Loop.Step(30);
                Assert.False(consent.IsDestroyed || consent.IsClosing);   // it waits for an answer
                // The proper way out still works after the two presses: tick, confirm, then close
                // the group that follows. One event for the whole showing proves that the ignored
                // presses sent none.
                Tap(BootedGame.Child<Button>(consent, "Card/AcceptGroup/TickBox"));
                Tap(BootedGame.Child<Button>(consent, "Card/AcceptGroup/OkButton"));
                Tap(BootedGame.Child<Button>(consent, "Card/RevokeGroup/CloseButton"));
                NextRunStarts();
                Assert.True(Zozidovi.GDPR.HasGivenConsent());
                Assert.Equal(1, PopupEvents("TLGDPR.UI.PopUpGDPR"));
                break;
            }
            case "consent follow-up":
            {
                var consent = Find<TLGDPR.UI.PopUpGDPR>();
                Tap(BootedGame.Child<Button>(consent, "Card/AcceptGroup/TickBox"));
                Tap(BootedGame.Child<Button>(consent, "Card/AcceptGroup/OkButton"));
                // The answer is already given at this point, so back may stand in for the
                // CloseButton that the "consent" case taps. Consent must remain given.
                Back();
                Back();
                NextRunStarts();
                Assert.True(Zozidovi.GDPR.HasGivenConsent());
                Assert.Equal(1, PopupEvents("TLGDPR.UI.PopUpGDPR"));
                break;
            }
            case "rating":
            {
                var ratings = settings.ratingsSettings;
                ratings.enabled = true;
                ratings.native = false;
                // With the native dialog off and no games required first, the call below opens the
                // game's own pop-up at once.
                ratings.showAfterXGames = 0;
                Zozidovi.Rating.TryShowRatingPopUp();
                Loop.Step(2);
                Assert.NotNull(Find<TLRating.UI.RatePopUp>());
                Back();
                Back();
                NextRunStarts();
                Assert.Equal(1, PopupEvents("TLRating.UI.RatePopUp"));
                break;
            }
            case "info":
            {
                // The double offer of the while-away earnings, pressed offline: the message opens over stopped time.
                var earnings = ComeBackAfterHalfAnHour();
                int amount = earnings.AmountToGive;
                Network.OverrideForThisFlow = Reachability.NotReachable;
                // Either the double or the quad offer is showing, so the test takes the active
                // one.
                var video = earnings.m_doubleButton.SceneObject.ActiveSelf ? earnings.m_doubleButton : earnings.m_quadButton;
                Tap(video);
                var info = Find<PopUpInfo>();
                Assert.NotNull(info);
                Back();                                          // the message goes, the earnings stay
                // Waits for the message to be gone before the second press, so that this press is
                // meant for the earnings beneath it.
                Assert.True(Loop.StepUntil(() => info.IsDestroyed, 120));
                Assert.False(earnings.IsDestroyed || earnings.IsClosing);
                Back();                                          // and collect their coins
                NextRunStarts();
                Assert.Equal(coins + amount, Coins);
                break;
            }
            case "no-connection":
            {
                var results = PlayToResults();
                int amount = results.AmountToGive;
                Network.OverrideForThisFlow = Reachability.NotReachable;
                var video = results.m_doubleButton.SceneObject.ActiveSelf ? results.m_doubleButton : results.m_quadButton;
                // Offline, the video offer opens a message instead of paying. The results must
                // survive it with their choice still open, so the next press can collect the plain
                // amount.
                Tap(video);
                var info = Find<PopUpInfo>();
                Assert.NotNull(info);
                Back();
                Assert.True(Loop.StepUntil(() => info.IsDestroyed, 120));
                Assert.False(results.IsDestroyed || results.IsClosing);
                Back();
                NextRunStarts();
                Assert.Equal(coins + amount, Coins);
                break;
            }
            case "force connection":
            {
                settings.forceConnectionSettings = new TLGameSettings.GameSettings.ForceConnectionSettings { enabled = true };
                Network.OverrideForThisFlow = Reachability.NotReachable;
                TapStart();
                var force = Find<PopUpForceConnection>();
                Assert.NotNull(force);
                // The tap on start was answered by the pop-up, so no run has begun.
                Assert.Equal(0, m_started);
                Back();
                Back();
                Loop.Step(30);
                Assert.False(force.IsDestroyed || force.IsClosing);   // the player must get online
                Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;
                // Nothing is pressed here: the pop-up closes by itself once the network is
                // reachable, and the start screen is usable again.
                Assert.True(Loop.StepUntil(() => force.IsDestroyed, 300));
                NextRunStarts();
                break;
            }
            case "force upgrade":
            {
                // The upgrade button opens an address, so the opener is set to record and the test
                // reads its list.
                Engine.Net.UrlOpener.RecordOnly = true;
                TLServer.Server.BackendPlatform.ShowForceUpgradePopup(new Template(TLServer.Server.PopupForceUpgrade.TEMPLATE_PATH));
                var upgrade = Find<TLServer.Server.PopupForceUpgrade>();
                Assert.NotNull(upgrade);
                Back();
                Back();
                Loop.Step(30);
                Assert.False(upgrade.IsDestroyed || upgrade.IsClosing);   // an old build cannot play on
                // Counted after the two back presses, so the one added entry comes from the tap on
                // the button. This case ends with the pop-up still open and therefore starts no
                // further run.
                int opened = Engine.Net.UrlOpener.Opened.Count;
                Tap(BootedGame.Child<Button>(upgrade, "Panel/UpgradeButton") ?? upgrade.SceneObject.GetComponentInChildren<Button>());
                Assert.Equal(opened + 1, Engine.Net.UrlOpener.Opened.Count);   // its own button is live
                Engine.Net.UrlOpener.RecordOnly = false;
                break;
            }
        }
        Assert.Equal(0, PopupEvents(""));
    }
}
