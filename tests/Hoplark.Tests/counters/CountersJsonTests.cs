using TLXPromo.LowLatency;

namespace Hoplark.Tests.Counters;

/// <summary>The older splice helpers for bodies that carried JSON texts inside texts.</summary>
public class CountersJsonTests
{
    [Theory]
    [InlineData("{\"player\": \"{\\\"a\\\": 1}\"}", "{\"player\":{\"a\":1}}")]
    [InlineData("no-object-here", "no-object-here")]
    [InlineData("x{\"k\": \"v\"}y", "x{\"k\":\"v\"}y")]
    public void FormatJsonSubstring_unquotes_embedded_objects(string text, string expected) =>
        Assert.Equal(expected, LowLatencyJson.FormatJsonSubstring(text).Replace(" ", ""));

    [Fact]
    public void BeautifyJsonSubstring_splices_an_embedded_object_and_array()
    {
        var text = "{\"data\": \"{\\\"a\\\": 1}\", \"impressions\": \"[{\\\"b\\\": 2}]\"}";
        Assert.Equal("{\"data\": {\"a\": 1}, \"impressions\": [{\"b\": 2}]}", XPromoLowLatencyRequests.BeautifyJsonSubstring(text));
    }
}
