/*
 * Checks how the manager turns answers into locations and what a location remembers between them:
 * its ad index, its start counter and the last day seen. Most tests start a host, hand it an
 * answer and question the location that results. Index and counters live in the save data, so a
 * new location object over the same save goes on where the last one stopped. Day changes are made
 * by holding the host's clock at a later time.
 */
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;
using TLCrossPromotion;
using static Hoplark.Tests.CrossPromotionTests.CrossPromotionHost;

namespace Hoplark.Tests.CrossPromotionTests;

public class CrossPromotionLocationTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so each setting may be given once.
    /// </summary>
    static Dictionary<string, object> Custom(params (string key, object value)[] pairs) => pairs.ToDictionary(p => p.key, p => p.value);

    [Fact]
    public void One_answer_makes_its_locations_in_first_seen_order_and_a_later_answer_refills_them()
    {
        using var host = Start();
        var ambient = Location("la", "Ambient");
        var boot = Location("lb", "Boot");
        // The ads set the order, not the location list: A1 comes first, so Ambient precedes Boot
        // although Boot is listed first. X points to a location without a document and makes none.
        host.Answer(new[] { boot, ambient }, Ad("A1", "la"), Ad("B1", "lb"), Ad("A2", "la"), Ad("X", "nowhere"));

        Assert.Equal(new[] { "Ambient", "Boot" }, host.Manager.Locations.Keys);
        Assert.Equal(new[] { "A1", "A2" }, host.Manager.GetLocationSettings("Ambient").Ads.Select(a => a.name));
        Assert.True(host.Manager.CanShowCrossPromotionAtLocation("Boot"));
        Assert.Null(host.Manager.GetLocationSettings("Interstitial"));
        Assert.Null(host.Manager.GetLocationSettings(null));
        Assert.False(host.Manager.CanShowCrossPromotionAtLocation("Interstitial"));

        // A location the next answer does not name keeps no ads; the one it names keeps the info it was made with.
        host.Answer(new[] { Location("la", "Ambient", showAds: false) }, Ad("A3", "la"));
        Assert.Empty(host.Manager.GetLocationSettings("Boot").Ads);
        Assert.False(host.Manager.CanShowCrossPromotionAtLocation("Boot"));
        Assert.Equal(new[] { "A3" }, host.Manager.GetLocationSettings("Ambient").Ads.Select(a => a.name));
        // The second answer says showAds: false, yet the value from the first one stays.
        Assert.True(host.Manager.GetLocationSettings("Ambient").ShowAds);
    }

    [Theory]
    [InlineData(false, 2, false)] // runs past the end: the location stops showing
    [InlineData(true, 0, true)]   // "loopList" starts again at the first ad
    public void Bumping_the_index_past_the_last_ad(bool loopList, int bumped, bool canShow)
    {
        using var host = Start();
        host.Answer(new[] { Location("l", "Ambient", Custom(("loopList", loopList))) }, Ad("A1", "l"), Ad("A2", "l"));
        var location = host.Manager.GetLocationSettings("Ambient");
        location.BumpIndex();
        // Two ads: the first bump gives index 1, the second gives 2, which is past the end, or 0
        // when the list loops.
        Assert.Equal(bumped, location.BumpIndex());
        Assert.Equal(canShow, location.CanShow());
        // The index is saved under the location's name; the fallback of -1 would show that nothing
        // had been written.
        Assert.Equal(bumped, Zozidovi.Core.GetInt(BucketCrossPromotion.CROSSPROMOTIONLOCINDEX, -1, "Ambient"));
    }

    [Theory]
    [InlineData(null, 1, "TFTFT")]   // no "bootsBeforeFirst": the first start shows, then every second
    [InlineData(2, 0, "FFTTT")]      // two starts pass first, then every start
    [InlineData(0, 2, "TFFTFFT")]    // then every third start
    public void The_boot_counter_counts_each_start_once(int? beforeFirst, int between, string pattern)
    {
        using var host = Start();
        var custom = Custom(("bootsBetween", between));
        // The key is left out for null, so the first row tests the default and not a stored zero.
        if (beforeFirst is int n) custom["bootsBeforeFirst"] = n;
        var info = Location("lb", "Boot", custom);
        var answers = "";
        // One pass per letter, so the pattern's length is the number of starts. With 2 before the
        // first and 0 between, starts one and two give F and the others T.
        foreach (var _ in pattern)
        {
            // Each start is a new process: a new location over the same saved counters.
            var location = new CrossPromotionLocation(info, new List<TLServer.Requests.CrossPromotionAd> { Ad("B1", "lb") }, "Boot", null);
            bool first = location.CanShow_BootsBetween();
            Assert.Equal(first, location.CanShow_BootsBetween()); // a second ask in the same process: same answer, no count
            answers += first ? "T" : "F";
        }
        Assert.Equal(pattern, answers);
    }

    [Fact]
    public void A_new_day_is_told_once_and_never_on_the_first_check_ever()
    {
        using var host = Start();
        host.Answer(new[] { Location("l", "Ambient") }, Ad("A1", "l"));
        var location = host.Manager.GetLocationSettings("Ambient");
        long day0 = TimeUtils.GetEpochTimeMills();
        // No day has been saved yet, so this check only records today; the second finds the same
        // day.
        Assert.False(location.IsNewDay());
        Assert.False(location.IsNewDay());
        // 86,400,000 ms is 24 hours, which lands on the next day whatever the time was at the
        // start.
        host.Ads.Clock.HoldUtc(day0 + 86_400_000);
        Assert.True(location.IsNewDay());
        Assert.False(location.IsNewDay());
    }

    [Fact]
    public void The_index_survives_a_new_answer_with_the_same_list_and_restarts_for_a_new_list_or_a_new_day()
    {
        using var host = Start();
        var ads = new[] { Ad("A1", "l"), Ad("A2", "l"), Ad("A3", "l") };
        // Only this answer asks for the daily reset. The later ones leave it out, but the location
        // keeps the info it was made with, so the reset still applies.
        host.Answer(new[] { Location("l", "Ambient", dailyReset: true) }, ads);
        var location = host.Manager.GetLocationSettings("Ambient");
        location.BumpIndex();
        host.Answer(new[] { Location("l", "Ambient") }, ads);
        Assert.Equal(1, location.Index);

        long now = TimeUtils.GetEpochTimeMills();
        host.Ads.Clock.HoldUtc(now + 86_400_000);
        host.Answer(new[] { Location("l", "Ambient") }, ads);
        Assert.Equal(0, location.Index);

        // Moves the index off 0 again, so that the reset caused by the changed ad list can be
        // seen.
        location.BumpIndex();
        host.Answer(new[] { Location("l", "Ambient") }, Ad("A1", "l"), Ad("B9", "l"));
        Assert.Equal(0, location.Index);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("img/a.png", "http://127.0.0.1:9/c/img/a.png")]
    [InlineData("https://cdn.example/a.png", "https://cdn.example/a.png")]
    [InlineData("http://cdn.example/a.png", null)]
    public void The_backup_image_comes_from_the_content_server_or_over_https(string backup, string address)
    {
        using var host = Start();
        TLCore.WebResources.WebResourcesManager.ContentServerUrl = "http://127.0.0.1:9/c/";
        host.Answer(new[] { Location("l", "Ambient") }, Ad("A1", "l", image: backup));
        // A relative name is joined to the content server's address and an https address passes
        // unchanged; an empty one or plain http gives null.
        Assert.Equal(address, host.Manager.GetLocationSettings("Ambient").GetImage());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2.0f, 2)]      // a whole number sent as a fraction
    [InlineData(2.5f, 0)]      // not a whole number: the fallback
    [InlineData("7", 7)]
    [InlineData("many", 0)]
    public void Custom_settings_read_as_whole_numbers_only_when_they_are_one(object stored, int read) =>
        Assert.Equal(read, Location("l", "Ambient", Custom(("n", stored))).GetParam("n", 0));
}
