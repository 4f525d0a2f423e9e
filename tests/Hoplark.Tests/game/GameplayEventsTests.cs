/*
 * Checks how the static GameplayEvents hub delivers: the order of handlers, leaving, the arguments
 * passed on, and a handler that throws. Handlers join through its static events and its Send
 * methods call them, so the subscriber lists belong to no single object, and each test records
 * calls in local lists that it compares at the end. The nested Listener ties a subscription to a
 * component's life, which needs a running scene. That is why a GameHost is held and its loop is
 * stepped after a destroy.
 */
using Engine;

namespace Hoplark.Tests.Game;

public class GameplayEventsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own host,
    /// and Dispose runs even when an assertion has failed.
    /// </summary>
    readonly GameHost m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>A scene component that joins GameOver when it wakes and leaves when destroyed.</summary>
    sealed class Listener : Component
    {
        /// <summary>
        /// Set by the test after AddComponent returns. The component has joined the event by then,
        /// so both fields must be filled before the first send. Inside this class Log means this
        /// list, not the engine's Log used further down.
        /// </summary>
        public List<string> Log;
        public string Name2;
        /// <summary>
        /// A method group on the same instance gives an equal delegate each time, which is how the
        /// -= in OnDestroyed finds the entry added here.
        /// </summary>
        protected internal override void OnWake() => GameplayEvents.GameOver += OnGameOver;
        protected internal override void OnDestroyed() => GameplayEvents.GameOver -= OnGameOver;
        void OnGameOver() => Log.Add(Name2);
    }

    [Fact]
    public void Handlers_run_in_join_order_a_double_join_runs_twice_and_a_stray_leave_changes_nothing()
    {
        GameplayEvents.SendGameOverEvent();    // no listener: returns at once
        var calls = new List<string>();
        // Kept in variables because removal compares delegates: a lambda written again at the -=
        // would be a different handler and match nothing.
        GameplayEvents.BasicDelegate a = () => calls.Add("A"), b = () => calls.Add("B"), never = () => calls.Add("never");
        GameplayEvents.GameOver += a;
        GameplayEvents.GameOver += b;
        GameplayEvents.GameOver += a;
        GameplayEvents.GameOver -= never;
        GameplayEvents.SendGameOverEvent();
        Assert.Equal(new[] { "A", "B", "A" }, calls);

        calls.Clear();
        // Delegate removal takes the last matching entry, so A, B, A becomes A, B. Taking the
        // first one would leave B, A.
        GameplayEvents.GameOver -= a;
        GameplayEvents.SendGameOverEvent();
        Assert.Equal(new[] { "A", "B" }, calls);
    }

    [Fact]
    public void A_component_leaves_the_event_when_its_object_is_destroyed()
    {
        var log = new List<string>();
        var first = new SceneObject("First").AddComponent<Listener>();
        first.Log = log; first.Name2 = "first";
        var second = new SceneObject("Second").AddComponent<Listener>();
        second.Log = log; second.Name2 = "second";
        GameplayEvents.SendGameOverEvent();
        // The step after the destroy gives OnDestroyed its chance to run before the next send. Two
        // sends then give "first" one entry and "second" two.
        SceneObject.Destroy(first.SceneObject);
        m_game.Loop.Step();
        GameplayEvents.SendGameOverEvent();
        Assert.Equal(new[] { "first", "second", "second" }, log);
    }

    [Fact]
    public void The_needle_and_money_events_are_combined_and_removed_and_carry_their_arguments()
    {
        var seen = new List<string>();
        // The only handler here held in a variable, since it alone is removed again. The 41 sent
        // after that must leave no entry.
        GameplayEvents.IntDelegate money = m => seen.Add("base " + m);
        GameplayEvents.MoneyBase += money;
        GameplayEvents.StopNeedle += stop => seen.Add("stop " + stop);
        GameplayEvents.MoneyCollectedQTE += m => seen.Add("collected " + m);
        GameplayEvents.MoneyArrivedCounter += m => seen.Add("arrived " + m);
        GameplayEvents.SendMoneyBase(40);
        GameplayEvents.SendStopNeedle(true);
        GameplayEvents.SendMoneyCollectedQTE(120);
        GameplayEvents.SendMoneyArrivedCounter(7);
        GameplayEvents.MoneyBase -= money;
        GameplayEvents.SendMoneyBase(41);
        Assert.Equal(new[] { "base 40", "stop True", "collected 120", "arrived 7" }, seen);

        var events = new List<string>();
        GameplayEvents.MoneyData += (m, x) => events.Add($"{m}x{x}");
        GameplayEvents.UpgradePurchased += t => events.Add(t.ToString());
        GameplayEvents.PlayerJumped += q => events.Add(q.ToString());
        GameplayEvents.InitialMultiplierValues += v => events.Add(string.Join(",", v));
        // This sender fires MoneyData, despite the different name; the amount comes first and the
        // multiplier second, giving "50x3".
        GameplayEvents.SendMoneyMultiplier(50, 3);
        GameplayEvents.SendUpgradePurchased(UpgradeManager.UpgradeType.JETPACK);
        GameplayEvents.SendPlayerJumped(JumpLine.Quality.PERFECT);
        GameplayEvents.SendInitialMultiplierValues(new List<int> { 2, 3, 5 });
        Assert.Equal(new[] { "50x3", "JETPACK", "PERFECT", "2,3,5" }, events);
    }

    [Theory]
    [InlineData("RestartedGame")]   // an event without argument
    [InlineData("MoneyBase")]       // an event of one argument
    [InlineData("MoneyData")]       // an event of two arguments
    public void A_throwing_handler_is_logged_and_the_later_handlers_still_run(string which)
    {
        var calls = new List<string>();
        var errors = new List<string>();
        // Other log levels are ignored. The delegate is kept so that RemoveSink gets the same one
        // AddSink did.
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        Log.AddSink(sink);
        try
        {
            switch (which)
            {
                case "RestartedGame":
                    // The thrower joins first in each case. A plain multicast call would stop at
                    // its exception, so the second handler only runs if the send calls handlers
                    // one by one.
                    GameplayEvents.RestartedGame += () => throw new InvalidOperationException("boom");
                    GameplayEvents.RestartedGame += () => calls.Add("after");
                    GameplayEvents.SendRestartGameEvent();
                    break;
                case "MoneyBase":
                    GameplayEvents.MoneyBase += _ => throw new InvalidOperationException("boom");
                    GameplayEvents.MoneyBase += m => calls.Add("after " + m);
                    GameplayEvents.SendMoneyBase(5);
                    break;
                default:
                    GameplayEvents.MoneyData += (_, _) => throw new InvalidOperationException("boom");
                    GameplayEvents.MoneyData += (m, x) => calls.Add($"after {m}x{x}");
                    GameplayEvents.SendMoneyMultiplier(5, 2);
                    break;
            }
        }
        finally { Log.RemoveSink(sink); }
        // One later call and one error entry: the exception did not escape from the send, and it
        // was logged once with its message.
        Assert.Single(calls, c => c.StartsWith("after"));
        Assert.Single(errors, e => e.Contains("boom"));
    }
}
