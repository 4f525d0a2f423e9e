namespace Hoplark.Tests.Game.Run;

/// <summary>The distance label's texts are the localised format filled with the distance in tenths, however they are made.</summary>
public class DistanceLabelTests : IDisposable
{
    public DistanceLabelTests() => DistanceLabels.Reset();

    public void Dispose() => DistanceLabels.Reset();

    [Theory]
    [InlineData("{0}m", 2123, "212.3m", true)]
    [InlineData("Distance {0} m", 5, "Distance 0.5 m", true)]
    [InlineData("{0}m", 99_999, "9999.9m", true)]     // the last kept label
    [InlineData("{0}m", 123_456, "12345.6m", false)]  // past the kept ones: made on the spot
    [InlineData("{0}m", -31, "-3.1m", false)]
    [InlineData("{{{0}}}", 10, "{1.0}", true)]        // escaped braces go the formatter's way
    [InlineData("{0}m {0}", 10, "1.0m 1.0", true)]
    [InlineData("{1}m", 10, "{1}m", true)]            // not a valid format: shown as it stands
    public void Labels_read_as_the_format_fills_them(string format, int tenths, string label, bool kept)
    {
        Assert.Equal(label, DistanceLabels.Get(format, tenths));
        Assert.Equal(kept, ReferenceEquals(DistanceLabels.Get(format, tenths), DistanceLabels.Get(format, tenths)));
    }
}
