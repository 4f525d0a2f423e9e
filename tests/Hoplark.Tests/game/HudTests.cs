/*
 * Drives the pieces of the in-game display frame by frame: the bank counter, jump feedback, new
 * best banner, fuel gauge and tutorial pop-up. Each test first sets what a piece reads, such as a
 * balance, a saved flag, a run or a sent event. It then steps the GameHost loop and reads the
 * text, animation name or active flag. Where an assertion follows an action with no step between,
 * the change has to happen inside that call.
 */
using Engine;
using Engine.UI;
using TLCore.UI;

namespace Hoplark.Tests.Game;

public class HudTests : IDisposable
{
    readonly GameHost m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// The balance must be set before this is called, and the fields are filled before the step, so
    /// the first stepped frame sees the text, the mode and the currency together.
    /// </summary>
    BankDisplay Bank(bool decreaseOverTime, string currency = "")
    {
        var obj = SceneObject.Create<RectTransform>("Bank");
        var bank = obj.AddComponent<BankDisplay>();
        bank.m_bankText = obj.AddComponent<Text>();
        bank.m_decreaseOverTime = decreaseOverTime;
        bank.m_currencyType = currency;
        m_game.Loop.Step();
        return bank;
    }

    [Fact]
    public void A_spend_counts_down_one_leading_digit_unit_per_frame_and_a_gain_shows_at_once()
    {
        m_game.Market.StartWith(1234);
        var bank = Bank(decreaseOverTime: true);
        Assert.Equal("1234", bank.m_bankText.Value);

        // The target is 1000, and the gap left sets the unit. A gap of 234 drops by 100 twice to
        // 1034, a gap of 34 by 10 three times to 1004, and a gap of 4 by 1 four times. That is
        // nine frames; the tenth shows 1000 again, so the count does not overshoot.
        GameCoins.DoTransaction(-234, "test");
        var shown = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            m_game.Loop.Step();
            shown.Add(bank.m_bankText.Value);
        }
        Assert.Equal(new[] { "1134", "1034", "1024", "1014", "1004", "1003", "1002", "1001", "1000", "1000" }, shown);
        Assert.False(bank.m_decrease);

        // No step before the check: a gain skips the countdown and the transaction itself updates
        // the text.
        GameCoins.DoTransaction(500, "test");
        Assert.Equal("1500", bank.m_bankText.Value);
    }

    [Theory]
    [InlineData(false, "", "coin", "700")]      // shown at once; an empty currency is the coin
    [InlineData(true, "gem", "gem", "42")]
    public void The_bank_reads_its_currency(bool decrease, string currency, string code, string expected)
    {
        m_game.Market.StartWith(1000);
        m_game.Market.StartWith(42, "gem");
        var bank = Bank(decrease, currency);
        Assert.Equal(code, bank.GetCurrencyString());
        // The coin row spends 300 of 1000 and must read 700 without a step. The gem row spends
        // nothing, so its 42 shows that the display did not pick up the coin balance.
        if (code == "coin")
        {
            GameCoins.DoTransaction(-300, "test");
        }
        Assert.Equal(expected, bank.m_bankText.Value);
    }

    /// <summary>
    /// NONE has no animation of its own and falls to the same one as OKAY.
    /// </summary>
    [Theory]
    [InlineData(JumpLine.Quality.PERFECT, "FeedbackPerfect")]
    [InlineData(JumpLine.Quality.GOOD, "FeedbackGood")]
    [InlineData(JumpLine.Quality.OKAY, "FeedbackOK")]
    [InlineData(JumpLine.Quality.NONE, "FeedbackOK")]
    public void Jump_feedback_plays_the_quality_then_returns_to_idle(JumpLine.Quality quality, string state)
    {
        var screen = GameScreen.BuildTemplate();
        m_game.Loop.Step();
        var feedback = screen.GetComponentInChildren<FeedbackManager>();
        GameplayEvents.SendPlayerJumped(quality);
        m_game.Loop.Step();
        Assert.Equal(state, feedback.m_anim.GetCurrentAnim());
        m_game.Loop.Step(30);
        Assert.Equal(FeedbackManager.ANIM_FEEDBACKIDLE, feedback.m_anim.GetCurrentAnim());
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, NewBest.ANIM_NEWBESTIN)]
    public void The_new_best_banner_waits_for_the_finished_tutorial_and_goes_when_the_results_open(bool ftueDone, string state)
    {
        // Saved before the screen is built. With false, the high score event must leave the
        // animation name as it was.
        Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, ftueDone);
        var screen = GameScreen.BuildTemplate();
        m_game.Loop.Step();
        var best = screen.GetComponentInChildren<NewBest>();
        Assert.Equal("", best.m_anim.GetCurrentAnim());
        GameplayEvents.SendNewHighscore();
        m_game.Loop.Step();
        Assert.Equal(state, best.m_anim.GetCurrentAnim());
        GameplayEvents.SendResultsOpened();
        Assert.False(best.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Lets the test set the fuel and the gauge's visibility directly, with no player or physics.
    /// Fuel runs from 0 to 100 here: 25 is expected as a fill of 0.25.
    /// </summary>
    sealed class FakeRun : Component, IRunView
    {
        public float Fuel { get; set; } = 100f;
        public bool ShowsFuelGauge { get; set; }
        public bool TapDue { get; set; }
    }

    [Fact]
    public void The_fuel_gauge_shows_the_fuel_left_only_in_free_flight_and_marks_an_empty_tank()
    {
        // The run exists before the screen is built; the inactive m_noRunPanel shows that the
        // screen found it.
        var run = new SceneObject("Player").AddComponent<FakeRun>();
        m_game.Loop.Step();
        var screen = GameScreen.BuildTemplate().GetComponent<GameScreen>();
        m_game.Loop.Step();
        Assert.False(screen.m_noRunPanel.ActiveSelf);
        Assert.False(screen.m_fuelGaugeParentObj.ActiveSelf);
        run.ShowsFuelGauge = true;
        run.Fuel = 25f;
        m_game.Loop.Step();
        Assert.True(screen.m_fuelGaugeParentObj.ActiveSelf);
        Assert.Equal(0.25f, screen.m_fuelGauge.FillAmount, 3);
        Assert.False(screen.m_outOfFuel.ActiveSelf);
        run.Fuel = 0f;
        m_game.Loop.Step();
        Assert.True(screen.m_outOfFuel.ActiveSelf);
        // Briefly: the mark is gone well before the landing.
        m_game.Loop.Step(120);
        Assert.False(screen.m_outOfFuel.ActiveSelf);
        // The tank stayed empty while the mark went away, so an empty tank alone does not bring it
        // back. Fuel has to rise above zero and run out again.
        run.Fuel = 10f;
        m_game.Loop.Step();
        run.Fuel = 0f;
        m_game.Loop.Step();
        Assert.True(screen.m_outOfFuel.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_plays_its_stage_and_shows_continue_near_the_end_of_it_and_leaves_time_alone()
    {
        m_game.UsePopUpCanvas();
        var ftue = PopUpBase.ShowPopup<FTUE>(FTUE.PREFAB_NAME);
        m_game.Loop.Step();
        // BOOST selects the FTUE03 animation. The continue button is still hidden after one frame
        // and appears within the next second, while the time scale stays at 1.
        ftue.Initialise(FTUE.FtueType.BOOST);
        m_game.Loop.Step();
        Assert.Equal(FTUE.ANIM_FTUE03, ftue.GetComponent<UIAnimator>().GetCurrentAnim());
        Assert.False(ftue.m_continueButton.ActiveSelf);
        m_game.Loop.StepSeconds(1f);
        Assert.True(ftue.m_continueButton.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        ftue.OnContinuePressed();
        m_game.Loop.Step(30);
        Assert.True(ftue.IsDestroyed);
    }
}
