/*
 * Checks the JSON text handling of the counters: two helpers that turn objects or arrays quoted
 * inside a string back into plain JSON, and the built codec, which must agree with the plain one.
 */
using Engine.Storage;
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

    [Fact]
    public void The_built_counter_record_codec_writes_and_reads_what_the_plain_record_codec_does()
    {
        // Picks values that are easy to get wrong: quotes inside a text, a NaN cost and fractions.
        // Both codecs must give the same text for them.
        var record = new Impression { ad_unit = "inter \"1\"", day = 3, app_user_ltv = 0.125, clicked = true, cost = float.NaN, previous_ctr_game_day = 0.5f };
        string text = PlainJson.ToJson(record, CounterJson.Default.Impression);
        Assert.Equal(PlainJson.ToJson(record), text);

        // An unknown member is skipped, the quoted "Infinity" becomes a float infinity, and the
        // absent ad_unit stays an empty text and not null.
        var back = PlainJson.FromJson("{\"day\": 7, \"unknown\": [1, 2], \"cost\": \"Infinity\"}", CounterJson.Default.Impression);
        Assert.Equal((7, float.PositiveInfinity, ""), (back.day, back.cost, back.ad_unit));
        Assert.Null(PlainJson.FromJson("{\"day\": ", CounterJson.Default.Impression));   // malformed: logged, no record
    }
}
