/*
 * Draws repeatedly from SecureRandom.GetInt32 to check that results stay below the exclusive upper
 * bound and that an empty range throws.
 */
using Engine.Security;

namespace Platform.Tests.Security;

public sealed class SecureRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(0, 100_000_001)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Random_numbers_stay_in_their_range(int from, int to)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int n = SecureRandom.GetInt32(from, to);
            Assert.InRange(n, from, to - 1);
            seen.Add(n);
        }
        // From 0 to 1 only 0 can come out; the wider ranges must show at least two values.
        Assert.Equal(Math.Min(200L, (long)to - from) > 1, seen.Count > 1);
    }

    [Fact]
    public void An_empty_range_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.GetInt32(3, 3));
    }
}
