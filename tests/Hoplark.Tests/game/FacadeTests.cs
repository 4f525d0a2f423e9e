/*
 * Tests the static Tovrel facade and ProgressRewardManager inside a real GameHost: rewarded ads,
 * localised text, stored counters and progress rewards. xUnit builds a new instance for each case,
 * so the host and the request list start fresh and Dispose tears the host down. Ad tests replace
 * the service delegate in Tovrel.s_rewardAds, call ShowRewardAd, then compare the callbacks that
 * ran, the placements requested and the text of the info pop-up.
 */
using Engine;
using Engine.Net;
using TLCore.UI;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game;

public class GameFacadeTests : IDisposable
{
    readonly GameHost m_game = new();
    readonly List<string> m_requests = new();

    public GameFacadeTests()
    {
        // The host starts without a pop-up canvas unless the main scene is loaded, so one is set
        // here for the info pop-up to open on.
        m_game.UsePopUpCanvas();
        m_game.Loop.Templates.Register(PopUpInfo.TEMPLATE_PATH, PopUpInfo.BuildTemplate);
    }

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Installs an ads service that records each placement and answers at once, within the request;
    /// a null result records the request and leaves it unanswered.
    /// </summary>
    void AdsAnswer(Tovrel.RewardResult? result) => Tovrel.s_rewardAds = () => (location, done) =>
    {
        m_requests.Add(location);
        if (result is Tovrel.RewardResult r) done(r);
    };

    /// <summary>
    /// Gives null when no PopUpInfo exists, which is how the cases below state that no pop-up was
    /// shown.
    /// </summary>
    string InfoText() => SceneObject.FindFirstOfType<PopUpInfo>()?.m_bodyText.Value;

    /// <summary>
    /// Finished and Skipped open no pop-up; Failed shows its own message, while FailedNoInternet
    /// shows the pop-up's default text.
    /// </summary>
    [Theory]
    [InlineData(Tovrel.RewardResult.Finished, "success", null)]
    [InlineData(Tovrel.RewardResult.Skipped, "fail", null)]
    [InlineData(Tovrel.RewardResult.Failed, "fail", "No video available right now. Please try again later.")]
    [InlineData(Tovrel.RewardResult.FailedNoInternet, "fail", PopUpInfo.DEFAULT_BODY_TEXT)]
    public void A_rewarded_ad_calls_fail_only_when_it_did_not_finish(Tovrel.RewardResult result, string called, string info)
    {
        AdsAnswer(result);
        var calls = new List<string>();
        Tovrel.ShowRewardAd("upgrade", () => calls.Add("success"), () => calls.Add("fail"));
        Assert.Equal(new[] { called }, calls);
        Assert.Equal(new[] { "upgrade" }, m_requests);
        Assert.Equal(info, InfoText());
    }

    [Fact]
    public void Without_internet_no_ad_is_asked_the_info_pop_up_shows_and_fail_runs_once()
    {
        AdsAnswer(Tovrel.RewardResult.Finished);
        // Overrides the online state set by the host's constructor. The service would answer
        // Finished, so a lone "fail" and an empty request list show that the connection is checked
        // before the service is asked.
        Network.OverrideForThisFlow = Reachability.NotReachable;
        var calls = new List<string>();
        Tovrel.ShowRewardAd("upgrade", () => calls.Add("success"), () => calls.Add("fail"));
        Assert.Equal(new[] { "fail" }, calls);
        Assert.Empty(m_requests);
        Assert.Equal(PopUpInfo.DEFAULT_BODY_TEXT, InfoText());
    }

    [Fact]
    public void A_second_answer_of_the_ads_service_is_ignored_and_no_ads_service_means_no_reward()
    {
        // Both answers arrive inside one request; the first decides, so the later Failed must not
        // add a "fail" call.
        Tovrel.s_rewardAds = () => (location, done) => { done(Tovrel.RewardResult.Finished); done(Tovrel.RewardResult.Failed); };
        var calls = new List<string>();
        Tovrel.ShowRewardAd("x", () => calls.Add("success"), () => calls.Add("fail"));
        Assert.Equal(new[] { "success" }, calls);

        // After the reset the service installed above is gone, and the list is cleared so that it
        // holds only the second request's outcome.
        Tovrel.Reset();
        calls.Clear();
        Tovrel.ShowRewardAd("x", () => calls.Add("success"), () => calls.Add("fail"));
        Assert.Equal(new[] { "fail" }, calls);
    }

    [Theory]
    [InlineData("Generic.LevelNumber", "LVL 3")]
    [InlineData("Broken {0", "Broken {0")]           // a stray brace: the text as it stands
    [InlineData("Close }", "Close }")]
    [InlineData("Two {1}", "Two {1}")]                // a missing value: the text as it stands
    public void A_localised_format_with_a_stray_brace_shows_the_text(string key, string shown)
    {
        // Only one value, 3, is passed: it fills index 0, whereas {1} would need a second value.
        Assert.Equal(shown, Tovrel.GetLocalisedText(key, 3));
    }

    [Fact]
    public void Increment_and_set_starts_from_zero_and_stores_the_sum()
    {
        // Nothing is stored yet, so the default step gives 0 + 1 = 1; adding 5 then gives 6, and
        // the read returns that instead of its fallback 0.
        Assert.Equal(1, Tovrel.IncrementAndSetInt(BucketGameplay.NUM_JUMPS));
        Assert.Equal(6, Tovrel.IncrementAndSetInt(BucketGameplay.NUM_JUMPS, null, 5));
        Assert.Equal(6, Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]     // a negative entry stands for the default
    [InlineData(2, 30)]
    [InlineData(3, 20)]     // past the end: the default
    [InlineData(-1, 20)]
    public void The_progress_increase_per_level_takes_the_override_or_the_default(int level, int increase)
    {
        var settings = new GameSettings { gameplaySettings = new GameSettings.GameplaySettings() };
        settings.gameplaySettings.progressRewardSettings = new GameSettings.ProgressRewardSettings
        {
            progressTowardsRewardDefault = 20, progressTowardsRewardOverride = new[] { 10, -1, 30 }, isEnabled = true,
        };
        // Installed before the manager is asked, so that it reads these values. Level 2 takes the
        // third entry, 30; levels -1 and 3 fall outside the three entries and get 20.
        SettingsDocument.Install(settings);
        Assert.Equal(increase, ProgressRewardManager.Instance.GetRewardIncreaseForLevel(level));
    }

    [Fact]
    public void Progress_of_the_kit_is_not_stored_because_its_bucket_is_not_registered()
    {
        // The write is dropped without an exception, so the read gives 0 and even 100 does not
        // count as enough to unlock.
        ProgressRewardManager.Instance.SetNewProgressForClientID("trail_blue", 100f);
        Assert.Equal(0f, ProgressRewardManager.Instance.GetRewardProgressFromClientID("trail_blue"));
        Assert.False(ProgressRewardManager.Instance.HasProgressedEnoughToUnlock("trail_blue"));
    }

    [Fact]
    public void The_unlock_flow_answers_not_shown_when_disabled_all_unlocked_or_without_its_pop_up()
    {
        var results = new List<ProgressRewardManager.Result>();
        ProgressRewardManager.Instance.TryDoUnlockFlow(0, results.Add);          // the built-in settings: disabled
        ProgressRewardManager.s_allCosmeticsUnlocked = () => true;
        ProgressRewardManager.Instance.TryDoUnlockFlow(0, results.Add);
        ProgressRewardManager.s_allCosmeticsUnlocked = () => false;
        ProgressRewardManager.s_popupShowing = () => true;
        // The settings are still the disabled ones, yet this call adds no result, so a showing
        // pop-up takes precedence over the disabled answer. Three calls therefore leave two
        // results.
        ProgressRewardManager.Instance.TryDoUnlockFlow(0, results.Add);          // showing: no answer at all
        Assert.Equal(new[] { ProgressRewardManager.Result.PopupNotShown, ProgressRewardManager.Result.PopupNotShown }, results);
    }
}
