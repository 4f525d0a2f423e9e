/*
 * Checks three helpers: SwipeDetector's events, CollisionHelper's overlap test and
 * RandomAINameManager's list of names. The first two run on a manually clocked loop, with a
 * scripted pointer standing for the finger. The name manager keeps its position in static state,
 * so its tests call ResetForTests before drawing and again at the end, to leave the start position
 * for whichever test comes next.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

namespace Hoplark.Tests.Game.Utils;

public class SceneUtilityTests
{
    readonly EngineLoop m_loop = new(new ManualClock());
    readonly ScriptedPointerSource m_pointer;

    public SceneUtilityTests() => m_pointer = ScriptedPointerSource.Attach(m_loop);

    /// <summary>
    /// Plays one scripted swipe against a new detector and returns the name of the event raised, or
    /// "none". The detector gets a frame before the press, and three frames beyond the hold let the
    /// release be handled.
    /// </summary>
    string Swipe(Vector2 from, Vector2 to, int frames)
    {
        var swipes = new SceneObject("Swipes").AddComponent<SwipeDetector>();
        string seen = "none";
        swipes.m_onSwipeUp.AddListener(() => seen = "up");
        swipes.m_onSwipeDown.AddListener(() => seen = "down");
        swipes.m_onSwipeLeft.AddListener(() => seen = "left");
        swipes.m_onSwipeRight.AddListener(() => seen = "right");
        m_loop.Step();
        m_pointer.Press(from).Hold(frames).Release(to);
        m_loop.Step(frames + 3);
        return seen;
    }

    /// <summary>
    /// Directions are those of the finger's movement, so a move of -200 in x raises "right". The
    /// 59-pixel row has no held frames, so its length and not its speed rules it out.
    /// </summary>
    [Theory]
    [InlineData(-200f, 0f, 2, "right")]   // the horizontal pair is reversed
    [InlineData(200f, 0f, 2, "left")]
    [InlineData(0f, 200f, 2, "up")]
    [InlineData(0f, -200f, 2, "down")]
    [InlineData(-59f, 0f, 0, "none")]     // too short
    [InlineData(-200f, 0f, 60, "none")]   // about 200 px/s: too slow
    public void A_swipe_raises_at_most_one_event_by_its_direction(float dx, float dy, int frames, string expected)
    {
        var start = new Vector2(270, 480);
        Assert.Equal(expected, Swipe(start, start + new Vector2(dx, dy), frames));
    }

    [Fact]
    public void An_object_without_a_collider_always_counts_as_overlapping()
    {
        var lonely = new SceneObject("Lonely");
        // The answer is true even for an empty list, so it comes from the missing collider and not
        // from a neighbour.
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(lonely, new List<SceneObject>()));

        var a = new SceneObject("A");
        a.AddComponent<BoxCollider>();
        var near = new SceneObject("Near");
        near.AddComponent<BoxCollider>();
        near.Transform.Position = new Vector3(0.5f, 0, 0);
        var apart = new SceneObject("Apart");
        apart.AddComponent<BoxCollider>();
        apart.Transform.Position = new Vector3(5f, 0, 0);
        // The objects are placed before this frame, and the overlap queries come after it.
        m_loop.Step();

        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(a, new List<SceneObject>()));
        // The list may hold the tested object itself and null entries; neither counts as an
        // overlap.
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(a, new List<SceneObject> { a, apart, null }));
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(a, new List<SceneObject> { apart, near }));
        // The same neighbour overlaps without the third argument and does not with 0.5, so that
        // argument makes the test more lenient.
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(a, new List<SceneObject> { near }, 0.5f));
    }

    [Fact]
    public void Bot_names_come_in_array_order_from_one_shared_position_and_wrap()
    {
        RandomAINameManager.ResetForTests();
        Assert.Equal(255, RandomAINameManager.NameCount);
        Assert.Equal(271, RandomAINameManager.RestrictedNameCount);
        var first = RandomAINameManager.GetRandomName();
        var second = RandomAINameManager.GetRandomName();
        Assert.NotEqual(first, second);
        // Two names are already drawn, so this takes the other 253. The next pick is the 256th and
        // has to be the first name again.
        for (int i = 2; i < 255; i++) RandomAINameManager.GetRandomName();
        Assert.Equal(first, RandomAINameManager.GetRandomName());

        // Restricted picks past 255 leave the shared position beyond the shorter list: the next plain pick wraps.
        RandomAINameManager.ResetForTests();
        for (int i = 0; i < 260; i++) RandomAINameManager.GetRandomNameRestricted();
        RandomAINameManager.ResetForTests();
        var plainFirst = RandomAINameManager.GetRandomName();
        RandomAINameManager.ResetForTests();
        // 260 picks stay inside the restricted list of 271 but pass the end of the plain list of
        // 255. The next plain pick must wrap to its first name instead of reading beyond the
        // array.
        for (int i = 0; i < 260; i++) RandomAINameManager.GetRandomNameRestricted();
        Assert.Equal(plainFirst, RandomAINameManager.GetRandomName());
        RandomAINameManager.ResetForTests();
    }

    [Fact]
    public void A_shuffle_keeps_every_name()
    {
        RandomAINameManager.ResetForTests();
        // From a reset position, 255 draws take each entry once. Sorting by ordinal removes the
        // order, so the comparison after the shuffle sees only lost, added or changed names.
        var before = Enumerable.Range(0, 255).Select(_ => RandomAINameManager.GetRandomName()).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        RandomAINameManager.ShuffleList(42);
        RandomAINameManager.ResetForTests();
        var after = Enumerable.Range(0, 255).Select(_ => RandomAINameManager.GetRandomName()).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(before, after);
        RandomAINameManager.ResetForTests();
    }
}
