/*
 * Drives the reward dial of the results pop-up: the needle's place picks a zone, the zone a
 * multiplier, and accepting pays the base times that multiplier after a video and a flight of
 * coins, while declining pays the plain base at once. The constructor makes every round a QTE
 * round and fixes the multipliers; a test may change the settings before Open, then place the
 * needle, press a button, answer the video and step time forward. The market's transactions show
 * what was paid, and much of the class guards one rule: a round pays at most once.
 */
using System.Numerics;
using Engine;
using TLCore.UI;
using static RewardQTEMultiplierController;

namespace Hoplark.Tests.Game.Results;

public class RewardQteTests : IDisposable
{
    readonly ResultsHost m_host = new();
    readonly List<string> m_log = new();
    readonly Action<LogLevel, string> m_sink;

    public RewardQteTests()
    {
        m_host.Settings.qteSettings.rewardQTEEveryXRounds = 1;
        // The free first round is switched off here, because it skips the video that most tests
        // answer; the test of the free round switches it on again.
        m_host.Settings.qteSettings.rewardQTEFreeFirstTime = false;
        m_host.Settings.qteSettings.rewardQTEMultiplier = new[] { 2, 3, 5 };
        m_host.Settings.qteSettings.rewardQTENeedleSpeed = 1f;
        m_host.Settings.qteSettings.rewardQTETextRVButton = false;
        m_host.Settings.qteSettings.rewardQTETextDeclineButton = false;
        // Keeps messages of every level, so the tests on refused settings can search for their
        // warning. The delegate is stored because Dispose must remove the same instance.
        m_sink = (_, message) => m_log.Add(message);
        Log.AddSink(m_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(m_sink);
        m_host.Dispose();
    }

    sealed record Qte(PopUpResults Popup, RewardQTEController Panel, RewardQTEMultiplierController Dial);

    /// <summary>
    /// Settings have to be final before this call. The amount is the run's own, and the base paid
    /// on is twice that: 20 gives 40.
    /// </summary>
    Qte Open(int amount)
    {
        var popup = m_host.OpenResults(amount);
        m_host.Loop.Step();
        return new Qte(popup, popup.m_qtePanel.GetComponent<RewardQTEController>(), popup.m_qtePanel.GetComponentInChildren<RewardQTEMultiplierController>());
    }

    /// <summary>Holds the needle at a 0-to-1 place and lets the dial read it.</summary>
    void Needle(Qte qte, float p)
    {
        // Paused first, or the running tween would move the needle off the place during the step
        // below.
        qte.Dial.NeedleTween.Pause();
        // The inverse of AngleToPercentage: 0.3 becomes 0.7 * 180 - 90 = 36 degrees, and (90 - 36)
        // / 180 gives 0.3 back.
        qte.Dial.m_needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, (1f - p) * 180f - 90f);
        m_host.Loop.Step();
    }

    /// <summary>
    /// Sums over the QTE's own transactions, so a double payment shows up as a larger total.
    /// </summary>
    int QtePaid() => m_host.Market.Transactions.Where(t => t.description == "qte_reward").Sum(t => t.amount);

    /// <summary>
    /// The rows sit on the zone edges: 0.43 still belongs to MIDDLE_LEFT and 0.431 is CENTER,
    /// whereas 0.76 already belongs to RIGHT. Both ends, 0 and 1, fall in a zone.
    /// </summary>
    [Theory]
    [InlineData(0f, MultiplierPositionName.LEFT)]
    [InlineData(0.23f, MultiplierPositionName.LEFT)]
    [InlineData(0.43f, MultiplierPositionName.MIDDLE_LEFT)]
    [InlineData(0.431f, MultiplierPositionName.CENTER)]
    [InlineData(0.6f, MultiplierPositionName.CENTER)]
    [InlineData(0.7599f, MultiplierPositionName.MIDDLE_RIGHT)]
    [InlineData(0.76f, MultiplierPositionName.RIGHT)]
    [InlineData(1f, MultiplierPositionName.RIGHT)]
    public void The_needle_place_falls_in_its_zone(float p, MultiplierPositionName zone) => Assert.Equal(zone, ZoneOf(p));

    /// <summary>
    /// The place is (90 - z) / 180. Angles past 180 wrap to negative ones first: 350 counts as -10,
    /// giving 100 / 180, about 0.556.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-90f, 1f)]
    [InlineData(350f, 1f - 80f / 180f)]     // counts as -10 degrees
    public void The_needle_angle_reads_from_fully_left_to_fully_right(float z, float p) => Assert.Equal(p, AngleToPercentage(z), 4);

    /// <summary>
    /// Labels are read centre first, then the left pair, then the right. The largest multiplier
    /// takes the centre, the second largest the two middle zones and the smallest the outer ones,
    /// so order in the settings does not matter: 5, 2, 4, 3 uses 5, 4 and 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 3, 5 }, "5X 3X 2X 3X 2X")]
    [InlineData(new[] { 5, 2, 4, 3 }, "5X 4X 2X 4X 2X")]   // 3 is never offered
    public void The_zones_are_labelled_largest_in_the_centre(int[] multipliers, string labels)
    {
        m_host.Settings.qteSettings.rewardQTEMultiplier = multipliers;
        var qte = Open(10);
        var order = new[] { MultiplierPositionName.CENTER, MultiplierPositionName.MIDDLE_LEFT, MultiplierPositionName.LEFT, MultiplierPositionName.MIDDLE_RIGHT, MultiplierPositionName.RIGHT };
        Assert.Equal(labels, string.Join(" ", order.Select(z => qte.Dial.GetElementFromMultiplierPosition(z).Value)));
    }

    [Fact]
    public void Accepting_in_a_zone_of_3_pays_base_times_3_after_the_five_coins_and_closes_the_results()
    {
        m_host.UseRealVideos();
        var qte = Open(20);                 // base 40 after the gold bonus
        Needle(qte, 0.3f);                  // MIDDLE_LEFT: 3
        var accept = qte.Panel.m_rewardedButton_v1.GetComponentInChildren<ButtonMultiplierModifier>();
        var decline = qte.Panel.m_declinedButton_v1.GetComponentInChildren<ButtonMultiplierModifier>();
        // The labels follow the needle before anything is pressed: 40 * 3 on accept, the bare 40
        // on decline.
        Assert.Equal("$ 120", accept.m_moneyText.Value);
        Assert.Equal("$ 40", decline.m_moneyText.Value);

        qte.Panel.StopNeedle();
        Assert.Equal("qte_reward", m_host.Videos.Single().placement);
        m_host.Answer(Tovrel.RewardResult.Finished);
        // Payment waits for the coins, so a check soon after the answer must find nothing and a
        // later one the full sum.
        m_host.Loop.StepSeconds(0.3);
        Assert.Equal(0, QtePaid());         // the coins are still flying
        m_host.Loop.StepSeconds(2.5);
        Assert.Equal(new[] { ("coin", 120, "qte_reward") }, m_host.Market.Transactions);
        Assert.True(Tovrel.GetBool(BucketGameplay.HAS_SEEN_RV_QTE, false));

        qte.Panel.StopNeedle();             // a second accept does nothing
        m_host.Loop.StepSeconds(3);
        Assert.Single(m_host.Videos);
        Assert.Equal(120, QtePaid());
        Assert.True(qte.Popup.IsDestroyed);
    }

    [Fact]
    public void Declining_pays_the_base_at_once_and_a_later_video_answer_changes_nothing()
    {
        m_host.UseRealVideos();
        var qte = Open(20);
        // Declining needs neither a needle place nor a wait; the transaction is there without a
        // step of the loop.
        qte.Panel.RejectQTE();
        Assert.Equal(new[] { ("coin", 40, "qte_reward") }, m_host.Market.Transactions);
        Assert.Contains("earning_collect", m_host.Interstitials);
        // After a decline both buttons are dead: no second payment, and no video is requested.
        qte.Panel.RejectQTE();
        qte.Panel.StopNeedle();
        m_host.Loop.StepSeconds(3);
        Assert.Equal(40, QtePaid());
        Assert.Empty(m_host.Videos);
        Assert.True(qte.Popup.IsDestroyed);
    }

    [Fact]
    public void Accept_and_decline_exclude_each_other_while_the_video_is_out()
    {
        m_host.UseRealVideos();
        var qte = Open(20);
        Needle(qte, 0.5f);                  // CENTER: 5
        qte.Panel.StopNeedle();
        qte.Panel.RejectQTE();              // the video is out: no plain payment
        m_host.Answer(Tovrel.RewardResult.Finished);
        m_host.Loop.StepSeconds(0.2);
        qte.Panel.RejectQTE();              // the coins fly: nothing either
        m_host.Loop.StepSeconds(4);
        // 40 * 5 = 200 in one transaction proves that neither decline added the plain 40.
        Assert.Equal(new[] { ("coin", 200, "qte_reward") }, m_host.Market.Transactions);
    }

    [Theory]
    [InlineData(Tovrel.RewardResult.Failed, true)]
    [InlineData(Tovrel.RewardResult.FailedNoInternet, false)]
    [InlineData(Tovrel.RewardResult.Skipped, false)]
    public void A_video_that_does_not_finish_pays_nothing_and_the_accept_works_again(Tovrel.RewardResult result, bool restarts)
    {
        var qte = Open(20);
        Needle(qte, 0.5f);
        // Needle left the tween paused, so it is set running again; otherwise the check that
        // StopNeedle halts it would prove nothing.
        qte.Dial.NeedleTween.Play();
        qte.Panel.StopNeedle();
        Assert.False(qte.Dial.NeedleTween.IsPlaying);
        m_host.Answer(result);
        m_host.Loop.Step(2);
        var info = SceneObject.FindFirstOfType<PopUpInfo>();
        // Both failures tell the player through an info pop-up, a skip does not. The pop-up is
        // closed before the needle is looked at again.
        Assert.Equal(result != Tovrel.RewardResult.Skipped, info != null);
        info?.OnClosedPopUpPressed();
        m_host.Loop.StepSeconds(1.5);
        // Among these three results, a plain Failed sets the needle moving again; no internet and
        // a skip leave it still.
        Assert.Equal(restarts, qte.Dial.NeedleTween.IsPlaying);
        Assert.Equal(0, QtePaid());

        qte.Panel.StopNeedle();
        // A second request shows that the failed attempt released the accept button.
        Assert.Equal(2, m_host.Videos.Count);
    }

    [Fact]
    public void The_first_QTE_is_free_shows_only_the_plain_accept_and_pays_without_a_video()
    {
        m_host.UseRealVideos();
        m_host.Settings.qteSettings.rewardQTEFreeFirstTime = true;
        var qte = Open(20);
        // Base 40 times 2 is the 80 expected below.
        Needle(qte, 0.9f);                  // RIGHT: 2
        Assert.True(qte.Panel.m_rewardedButton_v1.ActiveSelf);
        Assert.False(qte.Panel.m_rewardedButton_v2.ActiveSelf);
        Assert.False(qte.Panel.m_declinedButton_v1.ActiveSelf);
        Assert.False(qte.Panel.m_declinedButton_v2.ActiveSelf);
        Assert.False(qte.Panel.m_textReward.ActiveSelf);
        Assert.False(qte.Panel.m_rewardedButton_v1.GetComponent<RewardedButtonQTE>().m_rvIcon.ActiveSelf);

        qte.Panel.StopNeedle();
        Assert.True(qte.Panel.RvButtonPressed);      // the free accept counts as pressed
        qte.Panel.RejectQTE();                       // a decline during the flight changes nothing
        qte.Panel.StopNeedle();
        m_host.Loop.StepSeconds(4);
        Assert.Empty(m_host.Videos);
        Assert.Equal(new[] { ("coin", 80, "qte_reward") }, m_host.Market.Transactions);
        Assert.True(Tovrel.GetBool(BucketGameplay.HAS_SEEN_RV_QTE, false));
    }

    [Fact]
    public void The_bank_counter_ends_exactly_on_the_new_balance()
    {
        m_host.UseRealVideos();
        m_host.Market.StartWith(1000);
        var qte = Open(20);
        Needle(qte, 0.3f);
        var counter = qte.Panel.m_bankRectTransform.SceneObject.GetComponentInChildren<SlidingNumberEffect>();
        // The counter opens on the balance before the reward; 40 * 3 = 120 then has to bring
        // number, text and market to the same 1120.
        Assert.Equal(1000f, counter.CurrentNumber);
        qte.Panel.StopNeedle();
        m_host.Answer(Tovrel.RewardResult.Finished);
        m_host.Loop.StepSeconds(4);
        Assert.Equal(1120f, counter.CurrentNumber);
        Assert.Equal("1120", counter.GetComponent<Engine.UI.Text>().Value);
        Assert.Equal(1120, m_host.Market.Coins);
    }

    [Theory]
    [InlineData(0f, 1f, true)]          // refused: the document is the built-in one, so the default 1
    [InlineData(-2f, 1f, true)]
    [InlineData(2f, 2f, false)]
    public void A_needle_speed_that_is_not_positive_is_refused_with_a_log_line(float speed, float used, bool logged)
    {
        m_host.Settings.qteSettings.rewardQTENeedleSpeed = speed;
        var qte = Open(10);
        Assert.Equal(used, qte.Panel.NeedleSpeed);
        // A higher speed setting makes the swing slower, as the tween's time scale is its
        // reciprocal: 2 gives 0.5. Zero would have no reciprocal.
        Assert.Equal(1f / used, qte.Dial.NeedleTween.TimeScale, 4);     // 2 swings at half speed
        Assert.Equal(logged, m_log.Any(l => l.Contains("needle speed")));
    }

    /// <summary>
    /// A missing list and a list of one are treated alike: the defaults step in with a log line, so
    /// the dial has at least two values to label.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(new[] { 7 })]
    public void Too_few_multipliers_take_the_defaults(int[] multipliers)
    {
        m_host.Settings.qteSettings.rewardQTEMultiplier = multipliers;
        var qte = Open(10);
        Assert.True(qte.Panel.Multipliers.Count >= 2);
        Assert.Contains(m_log, l => l.Contains("too few"));
    }

    /// <summary>
    /// The two switches are independent, hence the four combinations. The coins' spawn point has to
    /// follow the accept variant on show.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_settings_choose_the_text_or_plain_variant_of_each_button(bool textAccept, bool textDecline)
    {
        m_host.Settings.qteSettings.rewardQTETextRVButton = textAccept;
        m_host.Settings.qteSettings.rewardQTETextDeclineButton = textDecline;
        var qte = Open(10);
        Assert.Equal((!textAccept, textAccept), (qte.Panel.m_rewardedButton_v1.ActiveSelf, qte.Panel.m_rewardedButton_v2.ActiveSelf));
        Assert.Equal((!textDecline, textDecline), (qte.Panel.m_declinedButton_v1.ActiveSelf, qte.Panel.m_declinedButton_v2.ActiveSelf));
        Assert.Equal(textAccept, qte.Panel.m_textReward.ActiveSelf);
        Assert.Same(textAccept ? qte.Panel.m_spawnPointMoney_v2 : qte.Panel.m_spawnPointMoney_v1, qte.Panel.ActiveButtonTransform);
    }

    [Fact]
    public void A_video_that_never_answers_frees_both_buttons_after_3_s_and_restarts_the_needle()
    {
        var qte = Open(20);
        Needle(qte, 0.5f);
        qte.Panel.StopNeedle();
        qte.Panel.RejectQTE();                                  // still out: refused
        Assert.Empty(m_host.Market.Transactions);
        // Past the 3 s limit the buttons are free, and the further 1.2 s leaves time for the
        // needle to restart.
        m_host.Loop.StepSeconds(3.2);
        m_host.Loop.StepSeconds(1.2);
        Assert.True(qte.Dial.NeedleTween.IsPlaying);
        qte.Panel.RejectQTE();
        Assert.Equal(new[] { ("coin", 40, "qte_reward") }, m_host.Market.Transactions);
        // The decline has already paid 40, so a finished video arriving now must not add 40 * 5.
        m_host.Answer(Tovrel.RewardResult.Finished);             // too late: nothing more
        m_host.Loop.StepSeconds(4);
        Assert.Equal(40, QtePaid());
    }
}
