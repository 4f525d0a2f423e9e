/*
 * Pins down how the static event hubs behave when raised: order, duplicates, changes during a
 * raise, and concurrent subscription. The rules match those of C# multicast delegates, whose lists
 * are immutable, so a raise runs the list as it stood at the start. Raises are synchronous, which
 * lets each test inspect m_calls straight after sending. Handlers stay on static events until
 * TestHost resets them in Dispose.
 */
using TLCore.Events;
using TLGameCore.Events;

namespace Hoplark.Tests.Foundation;

public class StaticEventTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();
    readonly List<string> m_calls = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_raise_without_listeners_does_nothing()
    {
        // The only listener has left again, so both hubs are empty.
        Action h = () => m_calls.Add("h");
        GameCoreEvents.LevelCompleted += h;
        GameCoreEvents.LevelCompleted -= h;
        var thrown = Record.Exception(() =>
        {
            GameCoreEvents.SendLevelCompletedEvent();
            UIEvents.SendPopUpShownEvent(3);
        });
        Assert.Null(thrown);
        Assert.Empty(m_calls);

        // Nothing was kept for later either: a listener that joins now hears only the next raise.
        UIEvents.PopUpShown += n => m_calls.Add("late" + n);
        Assert.Empty(m_calls);
        UIEvents.SendPopUpShownEvent(4);
        Assert.Equal(new[] { "late4" }, m_calls);
    }

    [Fact]
    public void Listeners_run_in_subscription_order_with_the_argument()
    {
        UIEvents.PopUpShown += n => m_calls.Add("a" + n);
        UIEvents.PopUpShown += n => m_calls.Add("b" + n);
        UIEvents.SendPopUpShownEvent(2);
        Assert.Equal(new[] { "a2", "b2" }, m_calls);
    }

    [Fact]
    public void A_handler_added_twice_and_removed_once_runs_once()
    {
        Action h = () => m_calls.Add("h");
        GameCoreEvents.LevelCompleted += h;
        GameCoreEvents.LevelCompleted += h;
        // Removal takes away one matching entry, so two adds less one leave a single call.
        GameCoreEvents.LevelCompleted -= h;
        GameCoreEvents.SendLevelCompletedEvent();
        Assert.Equal(new[] { "h" }, m_calls);

        GameCoreEvents.LevelCompleted -= h;
        GameCoreEvents.LevelCompleted -= h;   // not in the list any more: nothing changes
        GameCoreEvents.SendLevelCompletedEvent();
        Assert.Single(m_calls);
    }

    [Fact]
    public void A_handler_that_removes_itself_ran_in_that_raise_only()
    {
        // Declared before the assignment so that the lambda can capture the variable and
        // unsubscribe itself through it.
        Action self = null;
        self = () => { m_calls.Add("self"); GameCoreEvents.GameStageStarted -= self; };
        GameCoreEvents.GameStageStarted += self;
        GameCoreEvents.GameStageStarted += () => m_calls.Add("other");
        GameCoreEvents.SendGameStageStartedEvent();
        GameCoreEvents.SendGameStageStartedEvent();
        // Leaving in mid-raise must not make "other" miss its turn: the first raise gives "self",
        // "other" and the second just "other".
        Assert.Equal(new[] { "self", "other", "other" }, m_calls);
    }

    [Fact]
    public void A_handler_added_during_a_raise_waits_for_the_next_one()
    {
        GameCoreEvents.LevelCompleted += () =>
        {
            m_calls.Add("first");
            GameCoreEvents.LevelCompleted += () => m_calls.Add("late");
        };
        GameCoreEvents.SendLevelCompletedEvent();
        // "late" joined while the raise was running and is not heard in it.
        Assert.Equal(new[] { "first" }, m_calls);
    }

    [Fact]
    public void Adds_from_many_threads_are_all_kept()
    {
        int count = 0;
        // Adding is a read, combine and store; if two threads overwrote each other's result, the
        // count would end below 1000.
        Parallel.For(0, 1000, _ => UIEvents.PopUpClosed += _ => Interlocked.Increment(ref count));
        UIEvents.SendPopUpClosedEvent(0);
        Assert.Equal(1000, count);
    }
}
