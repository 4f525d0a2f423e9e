/*
 * Tests the base class for single-instance managers and the coroutine host built on it. An
 * instance comes either from a component placed in a scene or from the first read of Instance, and
 * in both cases it registers before Init runs. CountingManager counts the callbacks in static
 * fields, which the tests compare before and after duplicates, destruction and quitting. The loop
 * must be stepped for destruction and OnStart to take effect.
 */
using System.Collections;
using Engine;
using TLCore.Utils;

namespace Hoplark.Tests.Foundation;

public sealed class CountingManager : MonoSingleton<CountingManager>
{
    /// <summary>
    /// Static, so it counts over all instances of the class, including destroyed ones.
    /// </summary>
    public static int InitCount;
    public static int StartCount;
    public int MyInits;
    protected internal override void OnStart() => StartCount++;
    protected override void Init()
    {
        InitCount++;
        MyInits++;
        // Init runs after registration, so it may use Instance.
        Assert.Same(this, Instance);
    }
}

public class MonoSingletonTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    /// <summary>
    /// The counters are static and would carry over from the test before. The host field is
    /// initialised ahead of this body, so the host is already running.
    /// </summary>
    public MonoSingletonTests() => CountingManager.InitCount = CountingManager.StartCount = 0;

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Instance_makes_one_object_on_first_use_and_runs_Init_once()
    {
        var first = CountingManager.Instance;
        var second = CountingManager.Instance;
        Assert.Same(first, second);
        Assert.Equal(1, CountingManager.InitCount);
        // The flag marks an instance that Instance made by itself; for a placed component it is
        // false.
        Assert.True(CountingManager.isTemporaryInstance);
        Assert.Equal(typeof(CountingManager).FullName, first.SceneObject.Name);
        Assert.Single(SceneObject.FindAllOfType<CountingManager>());
        Assert.Same(m_host.Loop.Scenes.KeptScene, first.SceneObject.Scene);
    }

    [Fact]
    public void A_placed_component_runs_Init_when_it_wakes_and_Instance_returns_it()
    {
        // The new object is active, so adding the component wakes it at once and Init has run
        // before the next line, without a step.
        var placed = new SceneObject("Placed").AddComponent<CountingManager>();
        Assert.Equal(1, CountingManager.InitCount);
        Assert.Same(placed, CountingManager.Instance);
        Assert.Equal(1, CountingManager.InitCount);
        Assert.False(CountingManager.isTemporaryInstance);
        Assert.True(CountingManager.Exist);
    }

    [Fact]
    public void A_second_placed_component_destroys_only_itself()
    {
        var first = new SceneObject("A").AddComponent<CountingManager>();
        // The duplicate gets an object of its own, so the test can tell a destroyed component from
        // a destroyed object.
        var secondObject = new SceneObject("B");
        var second = secondObject.AddComponent<CountingManager>();
        m_host.Loop.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(secondObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, CountingManager.Instance);
        Assert.Equal(1, CountingManager.InitCount);
        Assert.Equal(1, CountingManager.StartCount);       // the duplicate never ran
    }

    [Fact]
    public void No_instance_is_made_while_quitting()
    {
        var instance = CountingManager.Instance;
        m_host.Loop.Quit();
        // Quitting blocks the making of new instances only; one that exists is still handed out.
        Assert.Same(instance, CountingManager.Instance);

        SceneObject.Destroy(instance.SceneObject);
        m_host.Loop.Step();
        var after = CountingManager.Instance;
        // Both null and the destroyed instance are accepted. The empty search below is what proves
        // that no replacement was made.
        Assert.True(after == null || after.IsDestroyed);
        Assert.False(CountingManager.Exist);
        Assert.Empty(SceneObject.FindAllOfType<CountingManager>());
    }

    [Fact]
    public void A_destroyed_instance_is_looked_for_again_but_set_up_only_once()
    {
        var first = CountingManager.Instance;
        SceneObject.Destroy(first.SceneObject);
        m_host.Loop.Step();
        var second = CountingManager.Instance;
        Assert.NotSame(first, second);
        // Init is counted for the class, not for the object: the replacement is a new instance,
        // yet Init does not run again. State that Init puts in instance fields is therefore not
        // set up on the replacement.
        Assert.Equal(1, CountingManager.InitCount);
    }

    [Fact]
    public void A_routine_on_the_host_keeps_running_across_a_scene_load()
    {
        m_host.Loop.Scenes.Register("Next", _ => { });
        int ticks = 0;
        IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
        var routine = CountingManagerFree.Run(Count());
        m_host.Loop.Step(2);
        m_host.Loop.Scenes.Load("Next");
        m_host.Loop.Step(3);
        // Two steps before the load and three after give at least 5 ticks. A routine that had
        // stopped at the load would not get that far.
        Assert.True(ticks >= 5);
        Assert.False(routine.IsDone);
    }

    [Fact]
    public void Stop_ends_a_routine_started_on_the_host()
    {
        int ticks = 0;
        IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
        // The enumerator is kept in a variable because Stop recognises the routine by the object
        // that was given to Run. Another call to Count would make a different enumerator.
        var e = Count();
        CoroutineHelper.Instance.Run(e);
        m_host.Loop.Step();
        CoroutineHelper.Instance.Stop(e);
        // Taken after Stop, so the test does not depend on how many ticks came before it.
        int seen = ticks;
        m_host.Loop.Step(3);
        Assert.Equal(seen, ticks);
    }

    static class CountingManagerFree
    {
        public static Routine Run(IEnumerator e) => CoroutineHelper.Instance.Run(e);
    }
}
