/*
 * Checks that ExponentialRetry lengthens its wait at each start up to a ceiling, calls back once
 * per start, and begins again from the shortest wait after a reset.
 */
namespace Hoplark.Tests.Game.Utils;

public class ExponentialRetryTests
{
    [Fact]
    public void Waits_grow_5_15_35_then_stay_at_60_until_reset()
    {
        int calls = 0;
        var retry = new ExponentialRetry(() => calls++, 3);
        var waits = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            retry.StartRetryTimer();
            waits.Add(retry.RemainingSeconds);
            // Stops half a second short, then passes the end by the same amount, so the call must
            // fall between the two.
            retry.Advance(retry.RemainingSeconds - 0.5f);
            Assert.Equal(i, calls);
            retry.Advance(1f);
            Assert.Equal(i + 1, calls);
            retry.Advance(100f);   // once per start
            Assert.Equal(i + 1, calls);
        }
        Assert.Equal(new[] { 5f, 15f, 35f, 60f, 60f, 60f, 60f }, waits);

        retry.ResetPow();
        retry.StartRetryTimer();
        Assert.Equal(5f, retry.RemainingSeconds);
    }
}
