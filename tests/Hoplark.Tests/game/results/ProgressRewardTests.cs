/*
 * Runs the progress reward flow over a KitHost with three cosmetics: the manager picks a cosmetic,
 * the pop-up fills its bar by 25 points, and at 100 it is offered for a video or unlocked
 * outright. A test sets the starting progress, calls Open, steps the loop past the timed stages
 * and reads the results reported to the flow's callback. Saved progress and the cosmetic manager's
 * unlocked, skipped and current items show what was kept. Progress must be set before Open, since
 * the offer and the bar's start come from it.
 */
using Engine;
using TLCore.UI;
using TLGameplay;
using static ProgressRewardManager;

namespace Hoplark.Tests.Game.Results;

public class ProgressRewardTests : IDisposable
{
    readonly KitHost m_kit = new();
    readonly CosmeticManager m_cosmetics;
    /// <summary>
    /// Collects each result the flow reports, so a test can prove that nothing came too early and
    /// that nothing was reported twice.
    /// </summary>
    readonly List<Result> m_results = new();
    readonly Engine.Android.DesktopActivity m_device = new();
    int Pulses => m_device.HapticPulses;

    public ProgressRewardTests()
    {
        var settings = m_kit.Settings.gameplaySettings.progressRewardSettings;
        settings.isEnabled = true;
        settings.progressTowardsRewardDefault = 25;
        // With no override the default step of 25 applies, which the numbers in the tests rest on:
        // 40 becomes 65, and 90 stops at 100.
        settings.progressTowardsRewardOverride = null;
        // In milliseconds, as is timeBeforeNoThanksShown: the fill takes 1 s and "no thanks" comes
        // 1.5 s after the video is offered.
        settings.fillLerpTime = 1000;
        settings.useRewardAd = true;
        settings.adLocation = "progress_reward";
        settings.timeBeforeNoThanksShown = 1500;
        // "d" is the default cosmetic, so "a" is the first on offer although "d" stands before it
        // in the order.
        m_cosmetics = m_kit.Cosmetics(new[] { "d", "a", "b" }, ("d", 0), ("a", 1), ("b", 2));
        // The haptics service on a device that has haptics; its pulses are counted by the device.
        Engine.Android.JavaBridge.CurrentActivity = m_device;
        Engine.Device.DeviceInfo.SystemMemoryMB = 4096;
        var haptics = new SceneObject(TLHaptics.Haptics.HapticsManager.OBJECT_NAME).AddComponent<TLHaptics.Haptics.HapticsManager>();
        haptics.Initialise();
        TLCore.Zozidovi.InitialiseHapticsZozidovi(haptics);
    }

    public void Dispose() => m_kit.Dispose();

    static float Progress(string id) => ProgressRewardManager.Instance.GetRewardProgressFromClientID(id);

    PopUpProgressReward Open()
    {
        // The result goes to m_results later, through the callback; what is returned is the pop-up
        // found in the scene, or null if none opened.
        ProgressRewardManager.Instance.TryDoUnlockFlow(0, m_results.Add);
        return SceneObject.FindFirstOfType<PopUpProgressReward>();
    }

    [Fact]
    public void Below_100_the_bar_fills_by_the_increase_saves_it_and_closes_2_s_later_in_progress()
    {
        ProgressRewardManager.Instance.SetNewProgressForClientID("a", 40f);
        var popup = Open();
        Assert.True(PopUpProgressReward.IsShowing());
        var item = popup.m_progressRewardItem;
        Assert.Equal("a", item.CosmeticOnOffer.clientID);
        Assert.Equal("40%", item.m_progressDisplayText.Value);
        m_kit.Loop.StepSeconds(1.0);                         // 0.5 s wait, then half the fill
        // Halfway through the fill the bar is near 40 + 12.5 = 52.5; the range leaves room for
        // frame timing and easing.
        Assert.InRange(item.CurrentProgress, 45f, 60f);
        // Now 1.7 s in, past the fill's end at 1.5 s: the progress is saved, but the result waits
        // for the close.
        m_kit.Loop.StepSeconds(0.7);
        Assert.Equal(65f, Progress("a"));
        Assert.Empty(m_results);
        // The close is due about 3.5 s in, 2 s after the fill, and this step reaches 3.9 s.
        m_kit.Loop.StepSeconds(2.2);
        Assert.Equal(new[] { Result.RewardInProgress }, m_results);
        Assert.True(popup.IsDestroyed);
        Assert.False(PopUpProgressReward.IsShowing());
        Assert.Equal(0, Pulses);
    }

    [Fact]
    public void At_100_the_burst_plays_and_the_cosmetic_is_offered_for_a_video_with_no_thanks_later()
    {
        m_kit.Results.UseRealVideos();
        ProgressRewardManager.Instance.SetNewProgressForClientID("a", 90f);
        string atTarget = null;
        ProgressRewardManager.ItemAtTargetPercent += id => atTarget = id;
        var popup = Open();
        // 90 + 25 would be 115, but the saved progress stops at 100.
        m_kit.Loop.StepSeconds(2.5);                         // the fill, then the "Unlocked" state
        Assert.Equal(100f, Progress("a"));
        Assert.Equal("a", atTarget);
        Assert.True(popup.m_rewardedVideoButton.ActiveSelf);
        Assert.False(popup.m_noThanksButton.ActiveSelf);
        m_kit.Loop.StepSeconds(1.6);
        // Haptics belong to the burst at 100; the test below 100 expects no pulse.
        Assert.Equal(15, Pulses);
        Assert.True(popup.m_noThanksButton.ActiveSelf);

        popup.OnRewardVideoClicked();
        Assert.Equal("progress_reward", m_kit.Results.Videos.Single().placement);
        m_kit.Results.Answer(Tovrel.RewardResult.Finished);
        Assert.Equal(new[] { Result.AdRewardShown }, m_results);
        // A finished video both unlocks the cosmetic and equips it.
        Assert.True(m_cosmetics.HasUnlockedCosmetic("a"));
        Assert.Equal("a", m_cosmetics.GetClientIDOfCurrentCosmetic());
    }

    [Fact]
    public void The_back_key_waits_for_no_thanks_then_declines_once()
    {
        ProgressRewardManager.Instance.SetNewProgressForClientID("a", 90f);
        var popup = Open();
        m_kit.Loop.StepSeconds(2.5);                         // the video is offered, "no thanks" not yet
        // Until "no thanks" is shown the back key does nothing, so the player cannot decline by
        // accident before the choice is on screen.
        TLCore.Events.CoreEvents.SendSystemBackPressedEvent();
        m_kit.Loop.Step();
        Assert.False(popup.IsDestroyed || popup.IsClosing);
        Assert.Empty(m_results);
        m_kit.Loop.StepSeconds(1.6);
        TLCore.Events.CoreEvents.SendSystemBackPressedEvent();
        // The second press arrives while the first is being handled and must not add a second
        // RewardRejected.
        TLCore.Events.CoreEvents.SendSystemBackPressedEvent();
        m_kit.Loop.StepSeconds(1);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(new[] { Result.RewardRejected }, m_results);
        Assert.True(m_cosmetics.HasSkippedCosmetic("a"));
    }

    [Fact]
    public void No_thanks_skips_the_cosmetic_sets_its_progress_to_0_and_rejects()
    {
        ProgressRewardManager.Instance.SetNewProgressForClientID("a", 90f);
        var popup = Open();
        m_kit.Loop.StepSeconds(4);
        popup.OnNoThanksPressed();
        // Once declined, the choice is final: the completion neither unlocks the cosmetic nor
        // reports another result.
        popup.OnRewardVideoComplete();                      // a late video changes nothing
        Assert.Equal(new[] { Result.RewardRejected }, m_results);
        Assert.Equal(0f, Progress("a"));
        Assert.True(m_cosmetics.HasSkippedCosmetic("a"));
        Assert.False(m_cosmetics.HasUnlockedCosmetic("a"));
    }

    [Fact]
    public void Without_the_reward_ad_reaching_100_unlocks_and_equips_at_once()
    {
        m_kit.Results.UseRealVideos();
        m_kit.Settings.gameplaySettings.progressRewardSettings.useRewardAd = false;
        m_kit.Settings.gameplaySettings.progressRewardSettings.fillLerpTime = 0;   // the fill ends at once
        ProgressRewardManager.Instance.SetNewProgressForClientID("a", 80f);
        Open();
        // Just past the 0.5 s wait before the fill, which with a length of 0 takes 80 to 100 at
        // once.
        m_kit.Loop.StepSeconds(0.6);
        Assert.Equal(100f, Progress("a"));
        m_kit.Loop.StepSeconds(1);
        // The result is AdRewardShown here too, though no video ran, so callers cannot read it as
        // proof of an ad.
        Assert.Equal(new[] { Result.AdRewardShown }, m_results);
        Assert.Equal("a", m_cosmetics.GetClientIDOfCurrentCosmetic());
        Assert.Empty(m_kit.Results.Videos);
    }

    [Fact]
    public void A_cosmetic_found_full_is_skipped_and_the_next_is_offered_from_its_own_progress()
    {
        ProgressRewardManager.Instance.SetNewProgressForClientID("a", 100f);
        ProgressRewardManager.Instance.SetNewProgressForClientID("b", 30f);
        var popup = Open();
        Assert.Equal("b", popup.m_progressRewardItem.CosmeticOnOffer.clientID);
        // Passing over a full cosmetic sets its progress back to 0 and marks it skipped, the same
        // outcome as declining it.
        Assert.Equal(0f, Progress("a"));
        Assert.True(m_cosmetics.HasSkippedCosmetic("a"));
        Assert.Equal("30%", popup.m_progressRewardItem.m_progressDisplayText.Value);
    }

    [Theory]
    [InlineData(62.5f, "62%")]
    [InlineData(63.5f, "64%")]
    public void The_shown_percentage_rounds_halves_to_even(float p, string text)
    {
        // The pop-up is opened only to have an item to draw; UpdateDisplay is then given the value
        // directly.
        var popup = Open();
        popup.m_progressRewardItem.UpdateDisplay(p);
        Assert.Equal(text, popup.m_progressRewardItem.m_progressDisplayText.Value);
        // Only the text is rounded; the bar keeps the exact fraction, such as 0.625 for 62.5. The
        // 4 is the number of decimals compared.
        Assert.Equal(p / 100f, popup.m_progressRewardItem.m_fillImageBar.FillAmount, 4);
    }

    [Fact]
    public void The_flow_does_not_open_a_second_pop_up_and_reports_not_shown_when_all_is_unlocked()
    {
        Open();
        ProgressRewardManager.Instance.TryDoUnlockFlow(0, m_results.Add);
        Assert.Single(SceneObject.FindAllOfType<PopUpProgressReward>());
        // The refused second call does not invoke its callback at all, unlike the case below where
        // nothing is left to offer.
        Assert.Empty(m_results);

        foreach (var id in new[] { "a", "b" }) m_cosmetics.UnlockItemWithClientID(id, false);
        // A separate list keeps this call's result apart from anything the first pop-up, still
        // open, may report.
        var other = new List<Result>();
        ProgressRewardManager.Instance.TryDoUnlockFlow(0, other.Add);
        Assert.Equal(new[] { Result.PopupNotShown }, other);
    }
}
