/*
 * Guards the engine's stepping against per-step garbage once a scene has come to rest. Twenty
 * crates lie on a floor, some of them inside a large trigger, and each carries a StayCounter,
 * because PhysicsRecorder would itself allocate strings and list entries. After a warm-up the
 * thread's allocated bytes are compared across 100 steps, and the counters then prove that
 * callbacks really were delivered throughout.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class SteadyStateTests
{
    [Fact]
    public void Resting_bodies_in_contact_and_inside_a_trigger_step_without_allocating()
    {
        var s = new PhysicsScene();
        s.Floor();
        var counters = new List<StayCounter>();
        // Centres run from -17 to 17.2 at a spacing of 1.8, so unit crates keep gaps of 0.8 and
        // all fit on the 40-wide floor.
        for (int i = 0; i < 20; i++)
            counters.Add(s.Crate(new Vector3(i * 1.8f - 17f, 0.5f, 0)).SceneObject.AddComponent<StayCounter>());
        var zone = new SceneObject("Zone").AddComponent<BoxCollider>();
        zone.Size = new Vector3(10, 10, 10);
        zone.IsTrigger = true;
        s.Steps(200);   // settle, and let the runtime finish its first-call work

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(counters, c => Assert.True(c.Contacts >= 299));
        // The zone reaches x = ±5 and a crate adds 0.5, so crates within 5.5 overlap it: those at
        // -4.4, -2.6, -0.8, 1.0, 2.8 and 4.6.
        int inside = counters.Count(c => MathF.Abs(c.Transform.Position.X) < 5.5f);
        Assert.Equal(6, inside);
        Assert.Equal(inside * 299, counters.Sum(c => c.Triggers));   // the first step was the enter
    }
}
