/*
 * Tests the coroutine tweens with frames of chosen length and the list helpers with chosen random
 * draws, so that results can be worked out by hand. TweenTests starts its routines on a bare Host
 * component and advances them through Frame, which sets the clock and then steps the loop once.
 * ListHelperTests swaps the static random functions of ListExtensions, which outlive a test, so
 * each swap is undone by Restore or in a finally block.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLGameplay;

namespace Hoplark.Tests.Game;

public class TweenTests : IDisposable
{
    readonly GameHost m_game = new();
    readonly Component m_host;

    public TweenTests()
    {
        m_host = new SceneObject("Host").AddComponent<Host>();
        // Frames of up to one second count in full; the longest used here is 0.25 seconds.
        m_game.Loop.Time.MaximumDelta = 1f;
    }

    // One frame of the given length.
    void Frame(float seconds)
    {
        // The length must be set before the step that uses it, and it stays in force for later
        // steps.
        m_game.Host.Clock.FrameSeconds = seconds;
        m_game.Loop.Step();
    }

    public void Dispose() => m_game.Dispose();

    sealed class Host : Component { }

    void Frames(int n, float seconds)
    {
        for (int i = 0; i < n; i++) Frame(seconds);
    }

    [Fact]
    public void A_move_goes_by_fraction_per_frame_then_snaps_and_calls_back_one_frame_later()
    {
        var target = new SceneObject("Moved").Transform;
        bool done = false;
        var xs = new List<float>();
        Frame(0.25f);     // started within a frame of 0.25 s, as a game component starts it
        m_host.StartRoutine(Record(CoroutineUtils.MoveTo(target, Vector3.Zero, new Vector3(100f, 0f, 0f), 1f, null, () => done = true), () => xs.Add(target.Position.X)));
        Frames(4, 0.25f);
        Assert.False(done);
        Frame(0.25f);
        Assert.True(done);
        // Each quarter second adds 25 of the 100, and the second 100 is the snap to the end. Four
        // frames after the start the callback is still due; the fifth brings it.
        Assert.Equal(new[] { 25f, 50f, 75f, 100f, 100f }, xs.Take(5));
        Assert.Equal(100f, target.Position.X);
    }

    // Runs the routine and reports after each of its steps.
    static IEnumerator Record(IEnumerator routine, Action after)
    {
        // Steps the routine by hand and passes on whatever it yields, so its waits still reach the
        // loop. The final step, which yields nothing, is not reported.
        while (routine.MoveNext())
        {
            after();
            yield return routine.Current;
        }
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 15f)]
    public void An_overshooting_curve_is_held_inside_the_end_only_with_clamp(bool clamp, float highest)
    {
        // The curve peaks at 1.5 half-way, which on a range of 0 to 10 gives 15, or 10 when
        // clamped. It ends at 1, so both cases finish on 10.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        float max = float.MinValue;
        // Starts as null so that a finish callback that never came fails the check below.
        float? finished = null;
        m_host.StartRoutine(CoroutineUtils.LerpFloat(0f, 10f, 1f, v => max = Math.Max(max, v), v => finished = v, overshoot, clamp));
        Frames(8, 0.25f);
        Assert.Equal(highest, max, 2);
        Assert.Equal(10f, finished);
    }

    [Fact]
    public void An_image_colour_blend_ends_at_its_last_frames_colour()
    {
        var image = SceneObject.Create<RectTransform>("Image").AddComponent<Image>();
        m_host.StartRoutine(CoroutineUtils.LerpImageColour(image, Color.Black, Color.White, 0.5f));
        // The 0.5 second blend is no whole number of 0.2 second frames, so a step runs past its
        // end and must still land exactly on white.
        Frames(5, 0.2f);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void A_sprite_blend_changes_the_sprites_own_colour_and_an_alpha_fade_its_material()
    {
        var sprite = new SceneObject("Sprite").AddComponent<Engine.Rendering.SpriteRenderer>();
        // Red on the material and white on the sprite keep the two colours distinct while both
        // routines run on one renderer: the blend must leave the material's red alone, and the
        // fade must leave the sprite's colour alone.
        sprite.Material.Color = new Color(1f, 0f, 0f, 1f);
        m_host.StartRoutine(CoroutineUtils.LerpSpriteColour(sprite, Color.White, Color.Black, 0.4f));
        m_host.StartRoutine(CoroutineUtils.LerpAlpha(sprite, 1f, 0f, 0.4f));
        Frames(4, 0.1f);
        Assert.Equal(Color.Black, sprite.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), sprite.Material.Color);   // red kept, only the alpha faded
    }

    [Fact]
    public void A_skinned_mesh_blend_moves_its_own_material_toward_the_end_material_and_hands_on_the_end_material()
    {
        var mesh = new SceneObject("Body").AddComponent<Engine.Rendering.SkinnedMeshRenderer>();
        var shared = mesh.SharedMaterial;
        // Blackened before the blend starts, so that the renderer's own copy starts from black:
        // red goes from 0 to 0.5 and passes 0.25 half-way.
        shared.Color = Color.Black;
        var end = new Engine.Rendering.Material(new Color(0.5f, 0.5f, 0.5f, 1f), "End");
        var seen = new List<Engine.Rendering.Material>();
        Engine.Rendering.Material finished = null;
        m_host.StartRoutine(CoroutineUtils.LerpSkinnedMeshMaterial(mesh, end, 1f, seen.Add, null, m => finished = m));
        Frames(5, 0.1f);
        Assert.Equal(0.25f, mesh.Material.Color.R, 3);                  // half-way after half the time
        Frames(7, 0.1f);
        Assert.Same(end, finished);
        Assert.Equal(0.5f, mesh.Material.Color.R, 3);                   // the renderer keeps its blended copy
        // Each report must carry the renderer's one copy, not a new material per frame.
        Assert.All(seen, m => Assert.Same(mesh.Material, m));
        Assert.Equal(Color.Black, shared.Color);                        // the shared material is untouched
    }

    [Fact]
    public void With_time_stopped_only_the_real_time_delay_advances()
    {
        bool scaled = false, real = false, rotated = false;
        var t = new SceneObject("Rotated").Transform;
        m_host.StartRoutine(CoroutineUtils.Delay(0.5f, () => scaled = true));
        m_host.StartRoutine(CoroutineUtils.DelayRealTime(0.5f, () => real = true));
        m_host.StartRoutine(CoroutineUtils.Rotate(t, new Vector3(0f, 90f, 0f), 2f, null, () => rotated = true));
        // Stops scaled time only after the three routines have started. Ten frames of 0.1 seconds
        // then outlast the real-time delay of 0.5, while the scaled delay and the rotation must
        // hold still.
        Time.Scale = 0f;
        Frames(10, 0.1f);
        Assert.True(real);
        Assert.False(scaled);
        Assert.False(rotated);
        // The held routines go on from where they stopped, and 0.7 seconds are enough for both.
        Time.Scale = 1f;
        Frames(7, 0.1f);    // speed 2: about half a second
        Assert.True(rotated);
        Assert.True(scaled);
    }
}

public class ListHelperTests
{
    /// <summary>
    /// Makes the list helpers draw the given numbers in turn until the result is disposed. Each
    /// draw is clamped to the range, whose upper end is exclusive: 5 drawn from 0 to 3 gives 2.
    /// Once the numbers run out, the lower end is returned.
    /// </summary>
    static IDisposable Draws(params int[] draws)
    {
        var queue = new Queue<int>(draws);
        ListExtensions.s_randomRange = (min, max) => queue.Count > 0 ? Math.Clamp(queue.Dequeue(), min, max - 1) : min;
        return new Restore();
    }

    sealed class Restore : IDisposable
    {
        public void Dispose() => ListExtensions.ResetRandom();
    }

    [Fact]
    public void Pop_takes_the_last_element_off_the_list()
    {
        var list = new List<string> { "a", "b", "a" };
        Assert.Equal("a", list.Pop());
        Assert.Equal(new[] { "a", "b" }, list);
        Assert.Equal("b", list.Pop());
        Assert.Equal("a", list.Pop());
        Assert.Null(list.Pop());
        // An extension method can be called on null, and Pop answers it as it does an empty list.
        Assert.Null(((List<string>)null).Pop());
    }

    /// <summary>
    /// Index 7 in a list of five clamps to 4 but wraps to 0, not to the remainder 2. An empty list
    /// gives 0 from both helpers, though IsValidIndex still rejects that index.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3, 3)]
    [InlineData(5, 7, 4, 0)]
    [InlineData(5, -2, 0, 0)]     // never an index before the list
    [InlineData(0, 3, 0, 0)]
    public void Index_helpers_never_leave_the_list(int count, int index, int clamped, int wrapped)
    {
        var list = Enumerable.Range(0, count).ToList();
        Assert.Equal(clamped, list.ClampIndex(index));
        Assert.Equal(wrapped, list.WrapIndex(index));
        Assert.Equal(index >= 0 && index < count, list.IsValidIndex(index));
    }

    /// <summary>
    /// The end index is filled as well, so 1 to 3 sets three items. An end equal to the count fills
    /// up to the last item, but one beyond that changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { 0, 1, 1, 1, 0 })]
    [InlineData(1, 6, new[] { 0, 0, 0, 0, 0 })]    // an end past the list: nothing
    [InlineData(2, 5, new[] { 0, 0, 1, 1, 1 })]
    public void Fill_sets_a_range_only_inside_the_list(int start, int end, int[] expected)
    {
        var list = new List<int> { 0, 0, 0, 0, 0 };
        list.Fill(1, start, end);
        Assert.Equal(expected, list);
        list.Fill(7);
        Assert.All(list, v => Assert.Equal(7, v));
    }

    [Theory]
    [InlineData(0f, "a")]      // a draw of exactly 0 stops at the first item
    [InlineData(0.3f, "b")]
    [InlineData(1f, "b")]
    public void Weighted_picks_follow_the_running_sum(float draw, string expected)
    {
        // The weights 0 and 1 give running sums of 0 and 1. A draw of 0 meets the first sum, so
        // "a" wins despite its zero weight; 0.3 passes it and stops at "b", and a draw equal to
        // the total still finds "b".
        ListExtensions.s_randomFloat = (min, max) => draw * max;
        try { Assert.Equal(expected, new List<string> { "a", "b" }.GetRandomWithWeights(new[] { 0f, 1f })); }
        finally { ListExtensions.ResetRandom(); }
    }

    [Fact]
    public void Excluding_picks_skip_what_is_excluded_and_answer_the_default_when_nothing_is_left()
    {
        var list = new List<string> { "a", "b", "c" };
        // Runs on the real random source, and the repeats give a wrongly allowed item more chances
        // to show.
        for (int i = 0; i < 20; i++) Assert.Equal("c", list.GetRandomExcluding(new[] { "a", "b" }));
        Assert.Null(list.GetRandomExcluding(new[] { "a", "b", "c" }));
        Assert.Null(list.GetRandomExcluding(new List<string> { "a", "b", "c" }));
        // The predicate form picks among the items that match, so "b" is the only candidate here.
        Assert.Equal("b", list.GetRandomExcluding(s => s == "b"));
        Assert.Equal("a", list.GetRandomExcluding(5));       // an exclude index past the end gives the first item
        Assert.Null(new List<string> { "a" }.GetRandomExcluding(0));
        // The first two draws both name the excluded index 1, and the answer must still be "c".
        using (Draws(1, 1, 2)) Assert.Equal("c", list.GetRandomExcluding(1));
        var big = Enumerable.Range(0, 80).ToList();
        Assert.Equal(79, big.GetRandomExcluding(Enumerable.Range(0, 79).ToArray()));    // grows the shared scratch
    }

    [Fact]
    public void The_other_helpers_behave_as_a_list_user_expects()
    {
        var list = new List<int> { 3, 1, 3, 2, 1 };
        list.RemoveDuplicates();
        Assert.Equal(new[] { 3, 1, 2 }, list);
        // Push and Unshift return the new count, and the list is now 0, 3, 1, 2, 9.
        Assert.Equal(4, list.Push(9));
        Assert.Equal(5, list.Unshift(0));
        // The end is exclusive, so this copies indices 1 and 2 and leaves the list whole. An end
        // past the list gives nothing rather than a shortened piece.
        Assert.Equal(new[] { 3, 1 }, list.Split(1, 3));
        Assert.Empty(list.Split(3, 3));
        Assert.Empty(list.Split(1, 9));
        Assert.False(list.AddIfUnique(3));
        Assert.True(list.AddIfUnique(4));
        Assert.Equal(4, list.LastItem());
        // The 0 at the front is even as well, so the second condition is needed to reach 2.
        Assert.Equal(2, list.TLFindFirstOrDefault(v => v % 2 == 0 && v > 0));
        Assert.Equal(new[] { 0, 2, 4 }, list.TLWhere(v => v % 2 == 0));
        var other = new List<int> { 7, 8 };
        list.ConcatAndClear(other);
        Assert.Empty(other);
        Assert.Equal(8, list.LastItem());
        IList<string> names = new List<string> { "A", "b" };
        // Called by class name because the list's own Contains would win over the extension
        // method.
        bool hasB = ListExtensions.Contains(names, "b");
        bool hasLowerA = ListExtensions.Contains(names, "a");  // ordinal: case counts
        Assert.True(hasB);
        Assert.False(hasLowerA);
        // With each draw 0, swapping the last item with the first gives 3, 2, 1, and swapping the
        // middle one with the first then gives 2, 3, 1.
        using (Draws(0, 0, 0, 0, 0, 0, 0)) { var shuffled = new List<int> { 1, 2, 3 }; shuffled.Shuffle(); Assert.Equal(new[] { 2, 3, 1 }, shuffled); }
    }
}
