using Engine;
using Vendors.Attribution;

namespace Hoplark.Tests.Attribution;

/// <summary>The attribution SDK stand-in as its caller sees it.</summary>
public class AttributionSdkTests
{
    /// <summary>
    /// Turns every callback into one line of text in a single list, which lets a test compare
    /// content and order at once.
    /// </summary>
    sealed class Answers : IAttributionConversionData
    {
        public readonly List<string> Calls = new();
        public void onConversionDataSuccess(string conversionData) => Calls.Add("conversion " + conversionData);
        public void onConversionDataFail(string error) => Calls.Add("conversion failed");
        public void onAppOpenAttribution(string attributionData) => Calls.Add("open " + attributionData);
        public void onAppOpenAttributionFailure(string error) => Calls.Add("open failed");
        public void onInviteLinkGenerated(string link) => Calls.Add("invite");
        public void onInviteLinkGeneratedFailure(string error) => Calls.Add("invite failed");
        public void onOpenStoreLinkGenerated(string link) => Calls.Add("store " + link);
    }

    /// <summary>
    /// The response handler writes to the same list as the callbacks, so their relative order is
    /// visible. The number counts only accepted responses: a first success reads "report 1", while
    /// a first failure would read "report 0".
    /// </summary>
    static (EngineLoop loop, AttributionSdk sdk, Answers answers) Started(bool withComponent = true)
    {
        var loop = new EngineLoop(new ManualClock());
        var sdk = new AttributionSdk("dev-1");
        var answers = new Answers();
        if (withComponent) new SceneObject("sdk").AddComponent<AttributionSdkBehaviour>().Sdk = sdk;
        int reports = 0;
        sdk.RequestResponse += (_, e) => { if (e.StatusCode == AttributionSdk.REQUEST_OK) reports++; answers.Calls.Add("report " + reports); };
        sdk.InitSdk("abcdefghijABCDEFGHIJ12", "", answers);
        sdk.StartSdk();
        return (loop, sdk, answers);
    }

    /// <summary>
    /// Nothing may arrive inside StartSdk itself; callers can therefore finish their own set-up
    /// before the first callback.
    /// </summary>
    [Fact]
    public void The_start_is_reported_on_a_later_frame_then_the_conversion_data()
    {
        var (loop, _, answers) = Started();
        Assert.Empty(answers.Calls);
        loop.Step(2);
        Assert.Equal(new[] { "report 1", "conversion " + AttributionSdk.ORGANIC_CONVERSION_DATA }, answers.Calls);
    }

    /// <summary>
    /// The component is what pumps the queue, so without it three frames deliver nothing and one
    /// message stays pending.
    /// </summary>
    [Fact]
    public void Without_the_SDK_s_component_its_messages_wait()
    {
        var (loop, sdk, answers) = Started(withComponent: false);
        loop.Step(3);
        Assert.Empty(answers.Calls);
        Assert.Equal(1, sdk.PendingCount);
    }

    /// <summary>
    /// Ignored means not remembered either: nothing is queued to run once the SDK is initialised.
    /// </summary>
    [Fact]
    public void A_start_before_initialisation_is_ignored()
    {
        var sdk = new AttributionSdk();
        sdk.StartSdk();
        Assert.False(sdk.IsStarted);
        Assert.Equal(0, sdk.PendingCount);
    }

    /// <summary>
    /// Stop comes before the first frame, so even the report of the start just made is dropped. The
    /// stop itself still appears in Calls.
    /// </summary>
    [Fact]
    public void A_stopped_SDK_sends_nothing_and_reports_nothing()
    {
        var (loop, sdk, answers) = Started();
        sdk.Stop(true);
        sdk.SendEvent("af_level_achieved", new() { ["af_level"] = "1" });
        sdk.RecordCrossPromoteImpression("app", "c", null);
        sdk.AttributeAndOpenStore("app", "c", null, answers);
        loop.Step(3);

        Assert.Empty(answers.Calls);
        Assert.Empty(sdk.SentEvents);
        Assert.Empty(sdk.Impressions);
        Assert.Empty(sdk.Clicks);
        Assert.Contains("stop(true)", sdk.Calls);
    }

    /// <summary>
    /// Only a JSON object yields entries. An array, broken text, an empty string and null all give
    /// an empty table instead of an exception or null, and whole numbers come back as long.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\":\"Organic\",\"n\":3}", 2)]
    [InlineData("[1,2]", 0)]
    [InlineData("not json", 0)]
    [InlineData("{\"a\":", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Callback_text_becomes_a_table_or_an_empty_one(string text, int entries)
    {
        var table = new AttributionSdk().CallbackStringToDictionary(text);
        Assert.Equal(entries, table.Count);
        if (entries == 0) return;
        Assert.Equal("Organic", table["af_status"]);
        Assert.Equal(3L, table["n"]);
    }

    /// <summary>
    /// Escaping keeps each input in its place: the slashes in the app id become %2F and add no path
    /// step, and the ampersand becomes %26 and starts no second parameter. The extra parameters are
    /// recorded with the click but do not appear in the link.
    /// </summary>
    [Fact]
    public void A_store_link_escapes_what_it_is_given()
    {
        var (loop, sdk, answers) = Started();
        loop.Step(2);
        sdk.AttributeAndOpenStore("a b/../x", "c&d", new() { ["k"] = "v" }, answers);
        loop.Step(2);

        Assert.Equal("store " + AttributionSdk.STORE_LINK_BASE + "a%20b%2F..%2Fx?c=c%26d", answers.Calls.Last());
        Assert.Equal("v", sdk.Clicks.Single().Parameters["k"]);
    }
}
