/*
 * Follows the results pop-up from opening to closing: the amount it shows and pays, the choice
 * between the QTE panel and the video buttons, the delayed collect button, the hat, tip and
 * best-distance displays, and the order of events on closing. ResultsHost supplies the settings,
 * clock, store, market and loop that the tests set up and inspect. Settings are written before
 * OpenResults, and a closed pop-up gets 30 loop steps before its end is checked or the next one is
 * opened. Listeners on the static events are added before the action that raises them.
 */
using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Stats;
using TLCore.UI;
using TLCore.Events;
using TLCore.SaveData;

namespace Hoplark.Tests.Game.Results;

public class ResultsPopUpTests : IDisposable
{
    readonly ResultsHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Configured_with_25_it_shows_25_carries_50_to_the_QTE_and_leaves_time_running()
    {
        m_host.UseAds();
        var bases = new List<int>();
        // Subscribed before the pop-up opens, since MoneyBase and ResultsOpened are raised during
        // OpenResults and a later listener would miss them.
        GameplayEvents.MoneyBase += bases.Add;
        int opened = 0;
        GameplayEvents.ResultsOpened += () => opened++;
        var popup = m_host.OpenResults(25);
        Assert.Equal("25", popup.m_amountText.Value);
        // The text keeps the run's 25 while the money base is twice that, 50; the collect below
        // pays the 50, not the number on display.
        Assert.Equal(new[] { 50 }, bases);
        Assert.Equal(1, opened);
        Assert.Equal(1, RoundManager.Instance.GetCurrentRound);
        Assert.False(PopUpEarnings.Showing());
        // The results must not stop the game clock, so the time scale stays at 1 while the pop-up
        // is up.
        Assert.Equal(1f, Time.Scale);
        Assert.False(popup.m_tip.SceneObject.ActiveSelf);
        Assert.False(popup.m_bestDistance.ActiveSelf);

        popup.OnCollectPressed();
        Assert.Equal(new[] { ("coin", 50, "while_away_collected") }, m_host.Market.Transactions);
        Assert.Contains("earning_collect", m_host.Interstitials);
    }

    [Fact]
    public void Closing_stamps_saves_restarts_returns_to_the_start_screen_closes_and_saves_again()
    {
        // A fixed clock makes the stamp predictable: the same number must come back in the restart
        // entry below.
        m_host.Game.Host.Now = 1_700_000_123_000;
        var order = new List<string>();
        var popup = m_host.OpenResults(10);
        var store = m_host.Game.Host.Store;
        string stampKey = UseStatsManager.STATS_SESSION_FINISHED_TIME_STAMP;
        GameplayEvents.RestartedGame += () =>
        {
            // By the restart the stamp is set and already written to the store.
            order.Add("restart:" + Zozidovi.Core.GetLong(stampKey, 0));
            order.Add("saved:" + (store.GetString(new BucketUseStats().GetBucketKey(), null) != null));
            order.Add("open:" + !popup.IsDestroyed);
        };
        // Filters on this pop-up, so that another one closing could not add a second entry to the
        // order.
        CoreEvents.PopupClosed += p => { if (p == popup) order.Add("closed"); };
        popup.OnCollectPressed();
        m_host.Loop.Step(30);
        // The list fixes the sequence: stamp and store write come first, the restart is raised
        // while the pop-up still exists, and the close event comes last.
        Assert.Equal(new[] { "restart:1700000123000", "saved:True", "open:True", "closed" }, order);
        Assert.True(popup.IsDestroyed);
        // Covers the save after the restart: a bucket changed by the restart or the close and not
        // written would still carry its flag here.
        Assert.DoesNotContain(m_host.Game.Save.Buckets, b => b.m_needsSaveToDisk);
    }

    [Fact]
    public void A_restart_listener_that_throws_is_logged_and_the_pop_up_still_closes_and_the_other_listeners_run()
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        Log.AddSink(sink);
        try
        {
            var popup = m_host.OpenResults(10);
            int after = 0;
            // The faulty listener is added before the counting one, so a plain multicast call
            // would stop at the exception and leave the counter at 0.
            GameplayEvents.RestartedGame += () => throw new InvalidOperationException("a faulty listener");
            GameplayEvents.RestartedGame += () => after++;
            popup.OnCollectPressed();
            m_host.Loop.Step(30);
            Assert.True(popup.IsDestroyed);
            Assert.Equal(1, after);
            // The log line must carry both the exception's message and the name of the event that
            // was being raised.
            Assert.Contains(errors, e => e.Contains("a faulty listener") && e.Contains("RestartGame"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Theory]
    [InlineData(3, new[] { false, false, true, false, false, true, false, false, true })]
    [InlineData(0, new[] { false, false, false, false })]
    public void The_QTE_panel_replaces_the_buttons_on_every_Xth_round(int everyX, bool[] qteRounds)
    {
        m_host.Settings.qteSettings.rewardQTEEveryXRounds = everyX;
        foreach (bool qte in qteRounds)
        {
            var popup = m_host.OpenResults(10);
            Assert.Equal(qte, popup.m_qtePanel.ActiveSelf);
            Assert.Equal(!qte, popup.m_commonPanel.ActiveSelf);
            Assert.Equal(!qte, popup.m_earningsPanel.ActiveSelf);
            // The pop-up is closed and stepped away before the next round opens, so one host
            // counts the rounds in sequence.
            popup.CommonClose();
            m_host.Loop.Step(30);
        }
    }

    [Fact]
    public void A_QTE_round_offers_no_video_so_it_counts_no_offer_and_the_double_triple_cadence_waits()
    {
        m_host.Settings.qteSettings.rewardQTEEveryXRounds = 2;
        m_host.Settings.gameplaySettings.numberOfDoublesSeenBeforeTripleGameOver = 2;
        // Reads the count afresh from the joined analytics event at each call.
        int Offered() => Zozidovi.Analytics.GetOrJoinEvent<RewardAdOfferedSchema>().OfferedCount;
        var offers = new List<string>();
        foreach (int round in new[] { 1, 2, 3 })
        {
            var popup = m_host.OpenResults(10);
            offers.Add(popup.m_qtePanel.ActiveSelf ? "qte" : popup.m_doubleButton.SceneObject.ActiveSelf ? "double" : "triple");
            popup.CommonClose();
            m_host.Loop.Step(30);
        }
        // Round 2 is the QTE's: the third pop-up is only the second that offers a video, so it brings the triple.
        Assert.Equal(new[] { "double", "qte", "triple" }, offers);
        // Three pop-ups but two offers: the QTE round must leave the count alone.
        Assert.Equal(2, Offered());
    }

    [Fact]
    public void The_collect_button_shows_on_the_first_frame_whose_last_check_was_the_delay_after_the_start()
    {
        // The delay is in milliseconds of the host's clock, which moves only where the test moves
        // it.
        m_host.Settings.gameplaySettings.timeBeforeCollectShown = 2000;
        var host = m_host.Game.Host;
        host.Now = 1_000_000;
        var popup = m_host.OpenResults(10);
        popup.DisplayCollectButton();
        var collect = popup.m_collectButton.SceneObject;
        Assert.False(collect.ActiveSelf);
        // A frame decides on the time noted by the frame before. The frame at 2000 still sees 1999
        // and hides the button; the one at 2500 sees 2000, which meets the delay, and shows it.
        host.Now += 1999; m_host.Loop.Step();      // checked at 1999: too early
        host.Now += 1; m_host.Loop.Step();         // its preceding check was 1999
        Assert.False(collect.ActiveSelf);
        host.Now += 500; m_host.Loop.Step();       // the preceding check was 2000
        Assert.True(collect.ActiveSelf);
    }

    [Fact]
    public void After_a_chest_with_a_hat_only_that_hat_shows_in_place_of_the_coin_and_the_text_says_so()
    {
        m_host.Loop.Step();
        var chests = ChestManager.Instance;
        // The chest need not be opened or hit here: spawning it with a hat id is enough for the
        // pop-up to show that hat.
        chests.SpawnChest(Chest.ChestType.NORMAL, System.Numerics.Vector3.Zero, "top_hat", 0);
        var popup = m_host.OpenResults(10);
        Assert.Equal(new[] { "top_hat" }, popup.m_3dModels.Where(m => m.SceneObject.ActiveSelf).Select(m => m.m_modelID));
        Assert.False(popup.m_coin.ActiveSelf);
        Assert.False(popup.m_spotLight.ActiveSelf);
        Assert.Equal(ResultsTexts.Get("PopupEarnings.HatUnlocked"), popup.m_description.Value);

        // A second host without a chest gives the opposite case; it is disposed in the finally
        // block even when an assertion fails.
        var plain = new ResultsHost();
        try
        {
            var other = plain.OpenResults(10);
            Assert.All(other.m_3dModels, m => Assert.False(m.SceneObject.ActiveSelf));
            Assert.True(other.m_coin.ActiveSelf);
            Assert.Equal(ResultsTexts.Get("PopupEarnings.GameOverDescription"), other.m_description.Value);
        }
        finally { plain.Dispose(); }
    }

    [Fact]
    public void The_game_over_event_is_sent_when_no_hat_is_worn()
    {
        // No hat at all: the hat list names none of the hat assets.
        m_host.Settings.hatSettings.hatObjects = Array.Empty<TLGameSettings.GameSettings.GameSettings.HatSettings.HatObject>();
        var analytics = m_host.Game.Analytics;
        HatManager.Instance.Touch();
        m_host.Loop.Step();
        Assert.Null(HatManager.Instance.GetCurrentHat());
        // With no hat the object is null but the id is an empty string, so callers can use the id
        // without a null check.
        Assert.Equal("", HatManager.Instance.GetCurrentHatID());
        m_host.Distance = 42;
        m_host.OpenResults(42);
        var sent = Assert.Single(analytics.Events.OfType<GameOverStatsSchema>());
        // Being without a hat must neither stop the event nor leave this value out: it is sent as
        // 0.
        Assert.Equal(0, sent.GetDictValue<AnalyticParameterTypes.GameStagePlayerObjectCount, int>());
    }

    [Theory]
    [InlineData(0, "PopupEarnings.PreJumpTip")]
    [InlineData(1, "PopupEarnings.JumpTip")]
    public void A_failed_run_shows_its_tip_and_a_clean_run_checks_the_best(int tip, string key)
    {
        var popup = m_host.OpenResults(10);
        ((IRunResultsPopUp)popup).ShowToolTip(tip);
        Assert.True(popup.m_tip.SceneObject.ActiveSelf);
        Assert.Equal(ResultsTexts.Get(key), popup.m_tip.Value);

        // Set just below the run's 120, so the run counts as a new best, replaces the stored value
        // and brings up the label.
        ResultsHost.BestDistance = 119.9f;
        popup.ShowBestDistance(120f);
        m_host.Loop.Step(3);
        Assert.Equal(120f, ResultsHost.BestDistance);
        Assert.True(popup.m_bestDistance.ActiveSelf);
    }

    [Fact]
    public void A_settings_document_without_the_game_groups_takes_the_built_in_ones()
    {
        // Replaces the host's settings with a bare document before the pop-up opens. The doubled
        // amount, a video button and the chest's hat then have to come from the built-in groups.
        SettingsDocument.Install(new TLGameSettings.GameSettings.GameSettings());
        var popup = m_host.OpenResults(10);
        Assert.Equal(20, popup.AmountToGive);
        Assert.True(popup.m_doubleButton.SceneObject.ActiveSelf || popup.m_quadButton.SceneObject.ActiveSelf);
        HatManager.Instance.Touch();
        m_host.Loop.Step();
        ChestManager.Instance.TrySpawnChest(new System.Numerics.Vector3(0f, 0f, 100f));
        Assert.Equal("valkyrie_helm", HatManager.Instance.GetCurrentHatID());
    }
}
