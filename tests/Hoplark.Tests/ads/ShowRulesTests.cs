/*
 * Pins down the time and placement rules that allow or refuse an interstitial, the cause given
 * with each refusal, and the moment the rewarded-video blocker gives up. The rule tests start a
 * host with known delays, move host.Clock or raise the AdEvents that start a cool-down, and then
 * question CheckCanShow. A null cause goes with permission, so one column of test data can give
 * both expected answers. The blocker test steps the host instead, since the blocker has to run for
 * its timers to count.
 */
using TLAds.Ads;
using TLCore;
using TLCore.Stats;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Ads;

public class ShowRulesTests
{
    /// <summary>
    /// The settings are in milliseconds, while the clock is advanced in seconds. The first-boot
    /// delay is twice the ordinary one, so 45 s lies between them and gives different answers for
    /// boot 1 and boot 2.
    /// </summary>
    static void Rules(GameSettings s)
    {
        var ad = s.adSettings;
        ad.interstitialStartDelay = 30_000;
        ad.firstTimeInterstitialStartDelay = 60_000;
        ad.rewardAdInterstitialCooldown = 20_000;
        ad.interstitialGlobalCoolDown = 60_000;
        s.gdpr.interstitialGlobalCoolDownNoConsentMultiplier = 1.5f;
    }

    [Theory]
    [InlineData(1, 45, "START_DELAY")] // first boot: the first-time delay holds
    [InlineData(1, 61, null)]
    [InlineData(2, 45, null)]          // later boots: only the ordinary delay
    [InlineData(2, 29, "START_DELAY")]
    public void The_start_delay_depends_on_the_boot(int boots, int secondsSinceStart, string cause)
    {
        using var host = AdsHost.Start(Rules);
        // Written after the host has started, so the cases hold only if the rule reads the boot
        // count at the time of the check.
        Zozidovi.Core.SetInt(UseStatsManager.STATS_BOOT_COUNT, boots);
        host.Clock.Advance(secondsSinceStart);

        bool over = host.Ads.Interstitials.CheckCanShow.IsIntCoolDownOver(false, out var actual);

        Assert.Equal(cause, actual);
        Assert.Equal(cause == null, over);
    }

    [Theory]
    [InlineData(20_000, false, "REWARD_AD_COOLDOWN")] // at T + cool-down: still refused
    [InlineData(20_001, true, null)]                  // one millisecond later: allowed
    public void The_reward_cool_down_runs_from_the_end_of_the_rewarded_ad(long afterMs, bool allowed, string cause)
    {
        using var host = AdsHost.Start(Rules);
        // Gets the start delays out of the way; otherwise START_DELAY could be the cause instead
        // of the cool-down.
        host.PassStartDelays();
        AdEvents.SendRewardAdShownEvent("double_game_over");
        // Dividing by 1000.0 keeps the milliseconds: 20,001 becomes 20.001 s, where whole-number
        // division would give 20 for both cases.
        host.Clock.Advance(afterMs / 1000.0);

        Assert.Equal(allowed, host.Ads.Interstitials.CheckCanShow.IsIntCoolDownOver(false, out var actual));
        Assert.Equal(cause, actual);
    }

    [Theory]
    [InlineData(true, false, 90_000)] // answered without consenting: 60 s x 1.5
    [InlineData(true, true, 60_000)]
    [InlineData(false, false, 60_000)] // not answered yet
    public void The_global_cool_down_grows_without_consent(bool answered, bool given, long expected)
    {
        using var host = AdsHost.Start(Rules);
        // Null stands for a player who has not answered, which must not be treated as a refusal:
        // the cool-down stays at 60,000 ms.
        host.Consent(answered ? given : null);

        Assert.Equal(expected, host.Ads.Interstitials.CheckCanShow.GetInterstitialGlobalCoolDown());

        host.PassStartDelays();
        AdEvents.SendInterstitialAdShownEvent("before_money_earned");
        // Stops 1 ms before the end: 59.999 s, or 89.999 s with the longer cool-down.
        host.Clock.Advance((expected - 1) / 1000.0);
        Assert.False(host.Ads.Interstitials.CheckCanShow.IsIntCoolDownOver(false, out var cause));
        Assert.Equal("GLOBAL_COOLDOWN", cause);
        Assert.True(host.Ads.Interstitials.CheckCanShow.IsIntCoolDownOver(true, out _)); // a consecutive ad skips it
        // Moves from 1 ms before the end to 1 ms after it, passing over the exact boundary.
        host.Clock.Advance(0.002);
        Assert.True(host.Ads.Interstitials.CheckCanShow.IsIntCoolDownOver(false, out _));
    }

    [Theory]
    [InlineData("nowhere", true, "LOCATION_NOT_FOUND")]      // unlisted, though every time rule passes
    [InlineData("after_chest_collected", true, "LOCATION_DISABLED")]
    [InlineData("after_chest_collected", false, "START_DELAY")] // the time rule speaks first
    [InlineData("before_money_earned", true, null)]
    public void A_placement_must_be_listed_and_enabled(string placement, bool pastStartDelay, string cause)
    {
        using var host = AdsHost.Start(s =>
        {
            Rules(s);
            // First throws when nothing matches, so this relies on the built-in list containing
            // after_chest_collected.
            s.adSettings.interstitialLocationSettings.First(l => l.location == "after_chest_collected").canShow = false;
        });
        if (pastStartDelay) host.PassStartDelays();

        bool allowed = host.Ads.Interstitials.CheckCanShow.CanShowInterstitialAtLocation(placement, false, out var actual, false);

        Assert.Equal(cause, actual);
        Assert.Equal(cause == null, allowed);
    }

    [Fact]
    public void A_placement_cool_down_holds_after_its_own_interstitial_and_skip_cool_down_lifts_the_time_rules()
    {
        using var host = AdsHost.Start(s =>
        {
            Rules(s);
            // With the global cool-down at zero, the placement's own 45 s is the only cool-down
            // that can still refuse 1 s after the ad.
            s.adSettings.interstitialGlobalCoolDown = 0;
        });
        var rules = host.Ads.Interstitials.CheckCanShow;
        host.PassStartDelays();
        AdEvents.SendInterstitialAdShownEvent("before_money_earned"); // cool-down 45000 in the built-in list
        host.Clock.Advance(1);

        Assert.False(rules.CheckIntLocationAndCoolDown("before_money_earned", out var cause, false, false));
        Assert.Equal("LOCATION_COOLDOWN", cause);
        Assert.True(rules.CheckIntLocationAndCoolDown("earning_collect", out _, false, false)); // never shown: free
        // The same placement at the same moment is now allowed; only the last argument has
        // changed.
        Assert.True(rules.CheckIntLocationAndCoolDown("before_money_earned", out _, false, true));
    }

    [Fact]
    public void Without_ad_settings_the_rules_refuse_with_their_causes()
    {
        using var host = AdsHost.Start(s => s.adSettings = null);
        var rules = host.Ads.Interstitials.CheckCanShow;

        // The two checks report missing settings differently: the placement check finds no entry
        // for the location, while the time check names the settings themselves.
        Assert.False(rules.CheckIntLocationAndCoolDown("before_money_earned", out var cause, false, false));
        Assert.Equal("LOCATION_NOT_FOUND", cause);
        Assert.False(rules.IsIntCoolDownOver(false, out cause));
        Assert.Equal("GAME_SETTINGS_MISSING", cause);
        Assert.Equal(0, rules.GetInterstitialGlobalCoolDown());
    }

    [Theory]
    [InlineData(0, 6.0)]    // pending finish at 5 s, then at least 1 s of overtime
    [InlineData(2000, 7.0)]
    public void The_blocker_gives_up_after_its_duration_and_overtime(long overtimeToKill, double killedAt)
    {
        using var host = AdsHost.Start(s =>
        {
            s.adPlacementProviderWaterfall = null; // no provider: nothing ever answers a show attempt
            var b = s.adSettings.rewardAdBlockerSettings;
            b.enabled = true;
            b.duration = 5000;
            b.retryInterval = 1000;
            b.overtimeToKill = overtimeToKill;
        });
        var results = new List<AdsManager.VideoResult>();
        int failedShows = 0;
        AdEvents.AdFailedShow += () => failedShows++;
        host.Ads.ShowRewardAdAd("double_game_over", results.Add);
        var blocker = host.Ads.RewardVideos.Blocker;
        Assert.NotNull(blocker);

        host.StepSeconds(5.05);
        Assert.True(blocker.m_pendingFinish);
        // Retries are set for every second, but the first attempt is still waiting for its
        // callback, and that holds back the next one.
        Assert.True(!blocker.m_pendingRetry && blocker.m_waitingOnShowAttemptCallback); // no retry was ever made
        // Stops 0.1 s before the expected end: for 6.0 this steps 0.85 s, to 5.9 s. The 0.2 s step
        // below then reaches 6.1 s, so the answer must fall between the two.
        host.StepSeconds(killedAt - 5.05 - 0.1);
        Assert.Empty(results);

        host.StepSeconds(0.2);
        Assert.Equal(new[] { AdsManager.VideoResult.Failed }, results);
        Assert.Equal(1, failedShows);
        Assert.False(AdSystemBase.IsAdShowing);
        Assert.Null(host.Ads.RewardVideos.Blocker);
    }
}
