using Engine.UI;

namespace Hoplark.Tests.Game.Run;

/// <summary>The distance label's texts are the localised format filled with the distance in tenths, however they are made.</summary>
public class DistanceLabelTests
{
    [Theory]
    [InlineData("{0}m", 2123, "212.3m", true)]
    [InlineData("Distance {0} m", 5, "Distance 0.5 m", true)]
    [InlineData("{0}m", 123_456, "12345.6m", true)]
    [InlineData("{0}m", -31, "-3.1m", true)]
    [InlineData("{{{0}}}", 10, "{1.0}", false)]       // escaped braces go the formatter's way
    [InlineData("{0}m {0}", 10, "1.0m 1.0", false)]
    [InlineData("{1}m", 10, "{1}m", false)]           // not a valid format: shown as it stands
    public void Labels_read_as_the_format_fills_them(string format, int tenths, string label, bool withoutString)
    {
        var text = new Text();
        DistanceLabels.Show(text, format, tenths - 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        DistanceLabels.Show(text, format, tenths);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(label, text.Value);
        Assert.Equal(withoutString, allocated == 0);
    }
}
