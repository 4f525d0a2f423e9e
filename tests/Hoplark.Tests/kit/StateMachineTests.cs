/*
 * Covers the state machine, the indexed list accessor and the choice of a palette by level. The
 * machine's callbacks write their names into m_calls, so a test can compare the exact order of
 * enter, update and exit. The accessor is tested through a small derived class whose answers come
 * from static fields, which a test sets before use and puts back afterwards.
 */
using Engine;
using Engine.Storage;
using TLGameplay;

namespace Hoplark.Tests.Kit;

/// <summary>
/// Count is not a state: its value, 2, tells the machine how many slots to make.
/// </summary>
public enum Mode { A, B, Count }

public sealed class Palettes : Accessor<Palettes, string>
{
    /// <summary>
    /// Static, because the tests reach the accessor through Instance and have no constructor call
    /// to pass these to. Buckets is compared as text, and only "yes" turns buckets on.
    /// </summary>
    public static string Key = "pal", SubKey = "", Buckets = "no";
    protected override string SetIndexSaveKey() => Key;
    protected override string SetIndexSaveSubKey() => SubKey;
    protected override bool UseBuckets() => Buckets == "yes";
}

public class StateMachineTests : IDisposable
{
    readonly KitFixture m_kit = new();
    readonly List<string> m_calls = new();
    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// The action runs inside A's update and receives the machine, so a test can change state from
    /// there. B has no update or exit, which checks that null callbacks are accepted.
    /// </summary>
    StateMachine Machine(Action<StateMachine> inUpdateOfA = null)
    {
        var sm = new StateMachine(Mode.Count);
        sm.RegisterState(Mode.A, () => m_calls.Add("enterA"), () => { m_calls.Add("updateA"); inUpdateOfA?.Invoke(sm); }, () => m_calls.Add("exitA"));
        sm.RegisterState(Mode.B, () => m_calls.Add("enterB"), null, null);
        return sm;
    }

    /// <summary>
    /// SetState only notes the request; the next Update enters the state and updates it in the same
    /// call. State time counts from that entry, so it is 0 although a frame has passed since
    /// SetState.
    /// </summary>
    [Fact]
    public void Before_any_state_nothing_runs_then_enter_and_update_run_in_one_frame()
    {
        var sm = Machine();
        sm.Update();
        Assert.Empty(m_calls);
        Assert.Equal(-1, sm.GetState());
        sm.SetState(Mode.A);
        m_kit.Loop.Step();
        sm.Update();
        Assert.Equal(new[] { "enterA", "updateA" }, m_calls);
        Assert.Equal(0f, sm.GetStateTime());
        m_kit.Loop.Step();
        sm.Update();
        Assert.True(sm.GetStateTime() > 0f);
    }

    /// <summary>
    /// The first Update enters A and runs its update, which asks for B. The switch waits for the
    /// second Update, so A's update is not cut short and its exit comes before B's enter.
    /// </summary>
    [Fact]
    public void A_state_set_in_an_update_switches_at_the_next_update_after_the_exit()
    {
        var sm = Machine(s => s.SetState(Mode.B));
        sm.SetState(Mode.A);
        sm.Update();
        sm.Update();
        Assert.Equal(new[] { "enterA", "updateA", "exitA", "enterB" }, m_calls);
        Assert.True(sm.IsState(Mode.B));
        Assert.Equal((int)Mode.A, sm.GetLastState());
        sm.SetState(7);                                     // no slot: no fault
        sm.Update();
        Assert.Equal(7, sm.GetState());
    }

    /// <summary>
    /// The list holds 0 to 9. With -1 the whole list repeats, so 23 gives 3. With 3 only 7, 8 and 9
    /// repeat: 10 gives 7, 12 gives 9 and 13 gives 7 again. A negative index gives the first entry.
    /// </summary>
    [Theory]
    [InlineData(-1, 23, 3)]
    [InlineData(3, 10, 7)]
    [InlineData(3, 13, 7)]
    [InlineData(3, 12, 9)]
    [InlineData(3, -4, 0)]
    [InlineData(0, 12, 2)]    // no valid step: wraps over the whole list instead of never ending
    public void Loop_lookups_wrap(int lastX, int index, int expected)
    {
        var acc = Palettes.Instance;
        acc.SetList(Enumerable.Range(0, 10).Select(i => i.ToString()).ToArray());
        acc.m_loopLastX = lastX;
        Assert.Equal(expected.ToString(), acc.Get(index));
    }

    [Fact]
    public void Clamp_holds_at_the_last_and_an_index_outside_gives_none()
    {
        var acc = Palettes.Instance;
        acc.SetList(Enumerable.Range(0, 10).Select(i => i.ToString()).ToList());
        // Looping is turned off first, so that index 15 reaches the clamp and is not wrapped.
        acc.m_loop = false;
        acc.m_clamp = true;
        Assert.Equal("9", acc.Get(15));
        acc.m_clamp = false;
        Assert.Null(acc.Get(15));
        acc.SetList(new List<string>());
        Assert.Null(acc.Get(0));
    }

    [Theory]
    [InlineData("no", "pal", "lvl", "pallvl")]
    [InlineData("yes", "prize_box_keys", "", "prize_box_keys")]   // a key of the kit's bucket
    public void The_index_is_saved_where_the_derived_class_says(string buckets, string saveKey, string subKey, string key)
    {
        // These are set before the accessor is used, as they decide where it loads and saves its
        // index.
        Palettes.Buckets = buckets;
        Palettes.Key = saveKey;
        Palettes.SubKey = subKey;
        var acc = Palettes.Instance;
        acc.SetList(new[] { "a", "b", "c" });
        acc.IncrementIndex(2);
        Assert.Equal("c", acc.GetCurrent());
        // Without buckets the index goes to the plain preference store under key and sub key
        // joined, "pal" + "lvl". With buckets it has to be read back through Tovrel.
        int stored = buckets == "yes" ? Tovrel.GetInt(key, -1) : PreferenceStore.Current.GetInt(key, -1);
        Assert.Equal(2, stored);
        Palettes.Buckets = "no";
        Palettes.Key = "pal";
        Palettes.SubKey = "";
    }

    /// <summary>
    /// With three palettes level 7 gives 7 % 3 = 1. Level -1 wraps to the last one, where the plain
    /// C# remainder would be -1 and lie outside the list.
    /// </summary>
    [Fact]
    public void The_palette_of_a_level_cycles()
    {
        var manager = SimplePaletteManager.Instance;
        manager.m_palettes = new() { new(), new(), new() };
        Assert.Same(manager.m_palettes[1], manager.GetPaletteForLevel(7));
        Assert.Same(manager.m_palettes[2], manager.GetPaletteForLevel(-1));
    }
}
