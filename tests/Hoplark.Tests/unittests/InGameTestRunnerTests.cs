/*
 * Checks the in-game test runner: how it collects marked static routines, orders them, runs them
 * and writes their results. The small fixture classes at the top are the routines it is pointed
 * at; they record their runs in one shared list and answer through the callback they are given.
 * The tests build a node manager from chosen types, then either let TLUnitTestDriver run it on the
 * host's loop or advance its enumerator by hand. The shared state is static, so the constructor
 * clears it before each test.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Hoplark.Tests.Foundation;
using TLCore.UnitTest;

namespace Hoplark.Tests.UnitTests;

/// <summary>Marked routines the runner is pointed at; each notes that it ran.</summary>
public static class GroupBTests
{
    /// <summary>
    /// Shared by the fixture classes here; the order of its entries is the order in which the
    /// routines ran.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// The callback that Later leaves unanswered, so that a test can decide when that routine
    /// finishes.
    /// </summary>
    public static TLUnitTestCallback Held;

    /// <summary>
    /// Declared ahead of First, so that running after it shows sorting by priority and not by
    /// declaration.
    /// </summary>
    [TLUnitTest(UnitTestType.EDIT_MODE, "B", "second", 0)]
    public static void Second(TLUnitTestCallback cb) { Calls.Add("B.second"); cb.Failed(); }

    [TLUnitTest(UnitTestType.EDIT_MODE, "B", "first")]   // no priority: -1, before the priority-0 test
    public static void First(TLUnitTestCallback cb) { Calls.Add("B.first"); cb.Success(); }

    /// <summary>
    /// Does not answer its callback, so if play-mode routines were run, the run would stay waiting
    /// on this one.
    /// </summary>
    [TLUnitTest(UnitTestType.PLAY_MODE, "B", "played")]
    public static void Played(TLUnitTestCallback cb) => Calls.Add("B.played");
}

public static class GroupATests
{
    /// <summary>
    /// Returns without calling cb, which leaves the routine unfinished until the held callback is
    /// answered.
    /// </summary>
    [TLUnitTest(UnitTestType.EDIT_MODE, "A", "later", 5)]
    public static void Later(TLUnitTestCallback cb) { GroupBTests.Calls.Add("A.later"); GroupBTests.Held = cb; }

    [TLUnitTest(UnitTestType.EDIT_MODE, "A", "sooner", 1)]
    public static void Sooner(TLUnitTestCallback cb) { GroupBTests.Calls.Add("A.sooner"); cb.Success(); }
}

public static class BrokenTests
{
    [TLUnitTest(UnitTestType.EDIT_MODE, "A", "throws", 0)]
    public static void Throws(TLUnitTestCallback cb) => throw new InvalidOperationException("broken test");

    /// <summary>
    /// Group Z sorts after group A, so this routine could run only if the run went on past the
    /// exception.
    /// </summary>
    [TLUnitTest(UnitTestType.EDIT_MODE, "Z", "never reached", 0)]
    public static void After(TLUnitTestCallback cb) { GroupBTests.Calls.Add("Z.after"); cb.Success(); }
}

public class InGameTestRunnerTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public InGameTestRunnerTests()
    {
        GroupBTests.Calls.Clear();
        GroupBTests.Held = null;
    }

    public void Dispose() => m_host.Dispose();

    static TLUnitTestNodeManager Manager(params Type[] types) => new(types);

    [Fact]
    public void Tests_are_grouped_by_mode_groups_run_in_name_order_and_tests_by_priority()
    {
        // B is passed first, so A coming out ahead shows that groups are sorted by name and not by
        // the order of the types.
        var manager = Manager(typeof(GroupBTests), typeof(GroupATests));

        Assert.Equal(new[] { "A", "B" }, manager.NodeInfoGroupEDIT.Keys);
        Assert.Equal(new[] { "sooner", "later" }, manager.NodeInfoGroupEDIT["A"].Select(n => n.TestName));
        Assert.Equal(new[] { (-1, "first"), (0, "second") }, manager.NodeInfoGroupEDIT["B"].Select(n => (n.Priority, n.TestName)));
        Assert.Equal(new[] { "played" }, manager.NodeInfoGroupPLAY["B"].Select(n => n.TestName));
        var node = manager.NodeInfoGroupEDIT["B"][0];
        Assert.Equal((typeof(GroupBTests).FullName, "First", UnitTestType.EDIT_MODE), (node.ClassName, node.MethodName, node.UnitTestType));
        // Both flags are false before a run; the first later holds the result, so false alone does
        // not tell a failed routine from one that has not run.
        Assert.False(node.OutputCallback || node.OnFinishedCallback);
    }

    [Fact]
    public void The_run_goes_on_in_the_same_frame_after_finished_tests_and_waits_frame_by_frame_for_an_unfinished_one()
    {
        var manager = Manager(typeof(GroupBTests), typeof(GroupATests));
        bool done = false;
        TLUnitTestDriver.Run(manager, _ => done = true);

        // No frame has been stepped yet: Sooner answered at once, so Later started within the same
        // call and now holds back group B.
        Assert.Equal(new[] { "A.sooner", "A.later" }, GroupBTests.Calls);
        m_host.Loop.Step(3);
        Assert.Equal(2, GroupBTests.Calls.Count);

        // A failure counts as finished just as a success does, so one step is enough to run both B
        // routines and end the run.
        GroupBTests.Held.Failed();
        m_host.Loop.Step();
        Assert.True(done);
        Assert.Equal(new[] { "A.sooner", "A.later", "B.first", "B.second" }, GroupBTests.Calls);

        var text = File.ReadAllText(Path.Combine(m_host.DataFolder, "TLTools", "tmp", "TovrelUnitTestResults_EDIT.json"));
        Assert.StartsWith("{\n  \"UnitTestInfo\": [", text.ReplaceLineEndings("\n"));   // indented
        var edit = JsonNode.Parse(text)!;
        // Entries follow the running order, and Result is what each callback was told: Later and
        // Second failed, hence false.
        Assert.Equal(
            "[{\"GroupName\":\"A\",\"TestName\":\"sooner\",\"Priority\":1,\"Result\":true}," +
            "{\"GroupName\":\"A\",\"TestName\":\"later\",\"Priority\":5,\"Result\":false}," +
            "{\"GroupName\":\"B\",\"TestName\":\"first\",\"Priority\":-1,\"Result\":true}," +
            "{\"GroupName\":\"B\",\"TestName\":\"second\",\"Priority\":0,\"Result\":false}]",
            edit["UnitTestInfo"]!.ToJsonString());
        // Play-mode tests are listed, never run.
        var play = JsonNode.Parse(File.ReadAllText(Path.Combine(TLUnitTestNodeManager.ResultsFolder, "TovrelUnitTestResults_PLAY.json")))!;
        Assert.Equal("played", (string)play["UnitTestInfo"]![0]!["TestName"]!);
        Assert.DoesNotContain("B.played", GroupBTests.Calls);
    }

    [Fact]
    public void A_test_that_throws_ends_the_run_with_its_own_error()
    {
        var manager = Manager(typeof(BrokenTests));
        // The run is advanced by hand here, not through the driver, so each callback must first be
        // given the delegate that ties it to its node.
        foreach (var node in manager.NodeInfoGroupEDIT.Values.SelectMany(l => l)) node.Callback.Initialise(new TLUnitTestResultDelegate(node));
        IEnumerator run = manager.RunAllMethodsEdit();

        // Creating the enumerator above runs no routine; the first MoveNext does, and the
        // exception comes out of it unwrapped.
        var e = Assert.Throws<InvalidOperationException>(() => run.MoveNext());
        Assert.Equal("broken test", e.Message);
        Assert.Empty(GroupBTests.Calls);
    }

    [Fact]
    public void Without_marked_routines_there_are_no_maps_the_run_ends_at_once_and_nothing_is_written()
    {
        // This class has xUnit facts but no TLUnitTest marks. The maps are then null, not empty,
        // so code that reads them must allow for null, as the run and SaveToJson do.
        var manager = Manager(typeof(InGameTestRunnerTests));
        Assert.Null(manager.NodeInfoGroupEDIT);
        Assert.Null(manager.NodeInfoGroupPLAY);
        Assert.False(manager.RunAllMethodsEdit().MoveNext());
        manager.SaveToJson(manager.NodeInfoGroupEDIT, "EDIT");
        Assert.False(Directory.Exists(TLUnitTestNodeManager.ResultsFolder));
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("a/b")]
    public void A_mode_label_that_is_not_a_plain_name_writes_nothing(string label)
    {
        var manager = Manager(typeof(GroupBTests));
        // The label becomes part of the file name, so one with path separators is refused before
        // even the results folder is created.
        manager.SaveToJson(manager.NodeInfoGroupEDIT, label);
        Assert.False(Directory.Exists(TLUnitTestNodeManager.ResultsFolder));
        Assert.Empty(Directory.GetFiles(m_host.DataFolder, "TovrelUnitTestResults_*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_sdk_s_own_tests_are_found_in_the_loaded_code_and_pass()
    {
        var everything = new TLUnitTestNodeManager();
        // Without a type list the manager searches the loaded assemblies, this one included. Group
        // A therefore also holds the routine from BrokenTests, which is why a single entry is
        // looked for and not the whole list.
        Assert.Contains(everything.NodeInfoGroupEDIT["A"], n => n.ClassName == typeof(GroupATests).FullName);
        // Two in Core, named below, and one in WebImage.
        Assert.Equal(3, everything.NodeInfoGroupEDIT["Core"].Count + everything.NodeInfoGroupEDIT["WebImage"].Count);

        // The fixtures of this file would hold or break the run: the system's own classes only.
        TLUnitTestNodeManager seen = null;
        TLUnitTestDriver.Run(Manager(typeof(TLUnitTestNodeManager).Assembly.GetTypes()), m => seen = m);
        m_host.Loop.Step();

        Assert.NotNull(seen);
        var core = seen.NodeInfoGroupEDIT["Core"];
        Assert.Equal(new[] { "MD5 of a known text", "JSON text survives a round trip" }, core.Select(n => n.TestName));
        Assert.All(core.Concat(seen.NodeInfoGroupEDIT["WebImage"]), n => Assert.True(n.OutputCallback, n.TestName));
    }
}
