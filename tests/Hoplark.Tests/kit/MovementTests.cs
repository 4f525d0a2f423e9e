/*
 * Exercises movement, pattern, spline, placer, drawer and chunk components against an engine loop
 * that the tests step by hand. Objects are built directly in code, and those whose components need
 * their fields set before they wake are kept inactive until then. Time passes only when a test
 * steps the loop, so positions can be compared with exact numbers. The kit fixture belongs to one
 * test: xUnit makes a new instance of the class for each case and disposes it afterwards.
 */
using System.Numerics;
using Engine;
using TLGameplay;

namespace Hoplark.Tests.Kit;

public class MovementTests : IDisposable
{
    readonly KitFixture m_kit = new();
    public void Dispose() => m_kit.Dispose();

    EngineLoop Loop => m_kit.Loop;

    /// <summary>
    /// Sets the frame length before stepping, because the step reads it. The value stays on the
    /// clock for later steps too.
    /// </summary>
    void Frames(float seconds)
    {
        m_kit.Game.Host.Clock.FrameSeconds = seconds;
        Loop.Step();
    }

    /// <summary>
    /// Leaves the start position at its default, so with an end of x = 10 the expected positions
    /// are simply 10 times the phase. Play is left to the caller or to a Pattern.
    /// </summary>
    static PatternMovement Move(SceneObject obj, float duration, Vector3 end, float initialTime = 0f, int loops = 0, bool pingpong = false)
    {
        var mv = obj.AddComponent<PatternMovement>();
        mv.m_type = PatternMovement.TYPE.POSITION;
        mv.m_duration = duration;
        mv.m_end = end;
        mv.m_initialTime = initialTime;
        mv.m_loops = loops;
        mv.m_pingpong = pingpong;
        return mv;
    }

    /// <summary>
    /// The phase runs 0.75, 1, 0.25, 0.5, which gives x = 7.5, 10, 2.5, 5. A phase of exactly 1
    /// shows the end and does not wrap to 0. The pass still lasts one full duration, so the
    /// callback comes after four frames with 0 seconds left over.
    /// </summary>
    [Fact]
    public void A_pass_started_at_a_phase_wraps_and_ends_where_it_began()
    {
        var obj = new SceneObject("m");
        var mv = Move(obj, 1f, new Vector3(10f, 0f, 0f), initialTime: 0.5f);
        var xs = new List<float>();
        float? left = null;
        mv.Play(r => left = r, 0f, 1f);
        for (int i = 0; i < 4; i++)
        {
            Frames(0.25f);
            xs.Add(obj.Transform.LocalPosition.X);
        }
        Assert.Equal(new[] { 7.5f, 10f, 2.5f, 5f }, xs);
        Assert.Equal(0f, left);
    }

    /// <summary>
    /// Two loops mean three passes: the first one and two repeats. With 0.5 s per pass and 0.25 s
    /// per frame that is six frames.
    /// </summary>
    [Fact]
    public void Ping_pong_loops_play_forward_back_forward_and_call_back_once_with_the_rest()
    {
        var obj = new SceneObject("m");
        var mv = Move(obj, 0.5f, new Vector3(10f, 0f, 0f), loops: 2, pingpong: true);
        var calls = new List<float>();
        mv.Play(r => calls.Add(r), 0f, 1f);
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Frames(0.25f);
            xs.Add(obj.Transform.LocalPosition.X);
        }
        // One frame beyond the end, to show that the callback does not come a second time.
        Frames(0.25f);
        Assert.Equal(new[] { 5f, 10f, 5f, 0f, 5f, 10f }, xs);
        Assert.Equal(new[] { 0f }, calls);
    }

    /// <summary>
    /// A negative loop count repeats without end. The 200 steps cover many passes of 0.1 s, so a
    /// callback at the end of any of them would be caught.
    /// </summary>
    [Fact]
    public void Endless_loops_never_call_back()
    {
        var mv = Move(new SceneObject("m"), 0.1f, Vector3.One, loops: -1);
        bool called = false;
        mv.Play(_ => called = true, 0f, 1f);
        Loop.Step(200);
        Assert.True(mv.m_active);
        Assert.False(called);
    }

    /// <summary>
    /// A spline after Reset starts at x = 1, so that is where Stop(true) must put the object. The
    /// object is turned by 90 degrees first, otherwise the identity check would pass without any
    /// reset.
    /// </summary>
    [Fact]
    public void Stop_with_reset_puts_a_spline_movement_on_the_spline_start_unrotated()
    {
        var obj = new SceneObject("m");
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        var mv = obj.AddComponent<PatternMovement>();
        mv.m_type = PatternMovement.TYPE.SPLINE;
        mv.m_spline = spline;
        obj.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        mv.Stop(true);
        Assert.Equal(new Vector3(1f, 0f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, obj.Transform.LocalRotation);
    }

    /// <summary>
    /// Builds a pattern over three movements, in the order A, B, C in which they are added. The
    /// object is inactive meanwhile, so the pattern wakes with its movements present and with
    /// m_playOnStart already off; the test then starts it through PlayPattern.
    /// </summary>
    static (Pattern pattern, PatternMovement[] moves, List<string> log) Three(bool pingpong, float offset = 0f, float firstDuration = 1f)
    {
        var obj = new SceneObject("p");
        obj.SetActive(false);
        var a = Move(obj, firstDuration, Vector3.One);
        var b = Move(obj, 1f, Vector3.One);
        var c = Move(obj, 1f, Vector3.One);
        var pattern = obj.AddComponent<Pattern>();
        pattern.m_pingpong = pingpong;
        pattern.m_playOnStart = false;
        obj.SetActive(true);
        pattern.m_timeOffset = offset;
        return (pattern, new[] { a, b, c }, new List<string>());
    }

    /// <summary>
    /// Gives the first active movement as a letter with its direction, such as "B&lt;" for the
    /// second one running backwards, or "-" when none is active. The letters allow for three
    /// movements at most.
    /// </summary>
    static string Playing(PatternMovement[] moves)
    {
        for (int i = 0; i < moves.Length; i++)
            if (moves[i].m_active) return "ABC"[i] + (moves[i].m_internalReversed ? "<" : ">");
        return "-";
    }

    /// <summary>
    /// Four frames of 0.25 s make up one movement of 1 s, so the log takes one entry per movement,
    /// read before its frames run. At a turn the same movement plays again the other way: C&gt; is
    /// followed by C&lt;, and A&lt; by A&gt;.
    /// </summary>
    [Fact]
    public void A_ping_pong_pattern_plays_the_end_movements_twice_at_each_turn()
    {
        var (pattern, moves, log) = Three(true);
        pattern.PlayPattern();
        for (int i = 0; i < 8; i++)
        {
            log.Add(Playing(moves));
            for (int f = 0; f < 4; f++) Frames(0.25f);
        }
        Assert.Equal(new[] { "A>", "B>", "C>", "C<", "B<", "A<", "A>", "B>" }, log);
    }

    /// <summary>
    /// Of the 1.25 s offset, A uses up 1 s and B starts with 0.25 s on its timer. This happens
    /// inside PlayPattern, as no frame is stepped here.
    /// </summary>
    [Fact]
    public void An_offset_longer_than_the_first_movement_skips_it_and_starts_the_next_with_the_rest()
    {
        var (pattern, moves, _) = Three(false, offset: 1.25f);
        pattern.PlayPattern();
        Assert.Equal("B>", Playing(moves));
        Assert.Equal(0.25f, moves[1].m_timer, 4);
    }

    /// <summary>
    /// With zero durations no time is used up by moving on, so a ping-pong pattern could turn round
    /// forever within one frame. That Step returns is half of the test; the other half is that no
    /// movement is left active.
    /// </summary>
    [Fact]
    public void Movements_of_no_length_do_not_hang_a_ping_pong_pattern()
    {
        var obj = new SceneObject("p");
        obj.SetActive(false);
        Move(obj, 0f, Vector3.One);
        Move(obj, 0f, Vector3.One);
        var pattern = obj.AddComponent<Pattern>();
        pattern.m_pingpong = true;
        obj.SetActive(true);
        Loop.Step(3);
        Assert.All(pattern.m_movements, m => Assert.False(m.m_active));
    }

    /// <summary>
    /// The curve count is (points - 1) / 3, as neighbouring segments share a point: 4 points give 1
    /// and 7 give 2. Reset places the ends at x = 1 and x = 4, and positions outside 0 to 1 are
    /// held there.
    /// </summary>
    [Fact]
    public void A_new_spline_has_one_segment_and_its_ends_clamp()
    {
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Reset();
        Assert.Equal((4, 1), (spline.ControlPointCount, spline.CurveCount));
        Assert.Equal(new Vector3(4f, 0f, 0f), spline.GetPoint(1f));
        Assert.Equal(new Vector3(4f, 0f, 0f), spline.GetPoint(1.5f));
        Assert.Equal(new Vector3(1f, 0f, 0f), spline.GetPoint(-1f));
        spline.Points = Enumerable.Range(0, 7).Select(i => new Vector3(i, 0f, 0f)).ToList();
        Assert.Equal(2, spline.CurveCount);
    }

    /// <summary>
    /// The rows fit 1 / accuracy held between 0.001 and 0.2: 100 gives 0.01, 10000 would give
    /// 0.0001 and is raised to 0.001, and 2 would give 0.5 and is lowered to 0.2. Zero also gives
    /// 0.2, without a division fault.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(2f, 0.2f)]
    [InlineData(100f, 0.01f)]
    [InlineData(10000f, 0.001f)]
    public void Accuracy_maps_to_a_step(float accuracy, float step) => Assert.Equal(step, Spline.AccuracyToStepSize(accuracy), 6);

    /// <summary>
    /// Point 3 is the joint, with points 2 and 4 as its handles. Seven points need three modes, one
    /// per segment end, and the middle one governs this joint.
    /// </summary>
    static Spline TwoSegments(Spline.BezierControlPointMode mode)
    {
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Points = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(5, 0, 0), new(6, 0, 0) };
        spline.m_modes = new[] { Spline.BezierControlPointMode.Free, mode, Spline.BezierControlPointMode.Free };
        return spline;
    }

    /// <summary>
    /// The joint lies at (3, 0, 0) and handle 2 moves to 2 above it. Mirrored puts handle 4 the
    /// same 2 below. Aligned takes over only the opposite direction and keeps the old distance of
    /// 1, so it ends at y = -1.
    /// </summary>
    [Fact]
    public void Mirrored_reflects_the_other_handle_and_aligned_keeps_its_distance()
    {
        var mirrored = TwoSegments(Spline.BezierControlPointMode.Mirrored);
        mirrored.SetControlPoint(2, new Vector3(3f, 2f, 0f));
        Assert.Equal(new Vector3(3f, -2f, 0f), mirrored.GetControlPoint(4));

        var aligned = TwoSegments(Spline.BezierControlPointMode.Aligned);
        aligned.SetControlPoint(2, new Vector3(3f, 2f, 0f));
        var other = aligned.GetControlPoint(4);
        Assert.Equal(1f, Vector3.Distance(other, new Vector3(3f, 0f, 0f)), 4);
        Assert.Equal(-1f, other.Y, 4);
    }

    [Fact]
    public void An_even_spline_is_evaluated_by_length()
    {
        var spline = new SceneObject("s").AddComponent<Spline>();
        // A short first segment (1 unit) and a long second one (3 units), both straight along x.
        spline.Points = new List<Vector3> { new(0, 0, 0), new(1f / 3, 0, 0), new(2f / 3, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0) };
        spline.m_modes = new Spline.BezierControlPointMode[3];
        spline.m_distributedEvaluation = true;
        // The distribution is worked out from the points, so this must come after they are set.
        // Half of the total length 4 is then x = 2, where plain evaluation at 0.5 would give the
        // joint at x = 1.
        spline.CalculateDistribution();
        Assert.Equal(2f, spline.GetPoint(0.5f).X, 2);
        Assert.Equal(4f, spline.GetLengthApproximately(0f, 1f, 100f), 3);
        Assert.Equal(0f, spline.GetLengthApproximately(0.5f, 0.5f, 100f));
    }

    /// <summary>
    /// A density of 2.5 gives ceil(2.5) = 3 copies, spaced 1 / 2.5 = 0.4 along the spline. On a
    /// length of 3 they stand at 0, 1.2 and 2.4; the next would lie beyond the end.
    /// </summary>
    [Fact]
    public void The_placer_spreads_ceil_density_copies_before_the_end()
    {
        Loop.Templates.Register("Tests/Dot", () => new SceneObject("Dot"));
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Points = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };
        spline.m_modes = new Spline.BezierControlPointMode[2];
        var obj = new SceneObject("placer");
        // Inactive until spline, density and template are set, because the placer uses them once
        // it runs.
        obj.SetActive(false);
        var placer = obj.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_density = 2.5f;
        placer.m_objectToSpawn = new Template("Tests/Dot");
        obj.SetActive(true);
        Loop.Step();
        Assert.Equal(new[] { 0f, 1.2f, 2.4f }, placer.m_placed.Select(p => MathF.Round(p.Transform.Position.X, 3)));
    }

    [Fact]
    public void The_drawer_samples_the_spline_and_a_missing_spline_is_logged()
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        // The sink is registered with the log and not with the kit, so the finally block takes it
        // off even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var spline = new SceneObject("s").AddComponent<Spline>();
            spline.Reset();
            var drawer = Widget<SplineDrawer>(d => d.m_spline = spline);
            // No set-up action means m_spline stays null, which is the case that must log an error
            // and create no line.
            var empty = Widget<SplineDrawer>(null);
            Loop.Step();
            Assert.Equal(101, drawer.LineRender.PositionCount);
            Assert.Equal(4f, drawer.LineRender.GetPosition(100).X, 3);      // the steps are added up, so it ends just short
            Assert.Null(empty.LineRender);
            Assert.Contains("Spline is null", errors);
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// The quarter turn about y carries the end (0, 0, 10) to (10, 0, 0). The result is x = 10 and
    /// not 60, so the chunk's position of 50 is not added; the caller has to place the end itself.
    /// </summary>
    [Fact]
    public void A_chunk_end_turns_with_the_chunk_but_does_not_move_with_it()
    {
        var chunk = new SceneObject("c").AddComponent<Chunk>();
        chunk.Transform.Position = new Vector3(50f, 0f, 0f);
        chunk.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        chunk.SetEndPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(10f, chunk.EndPoint.X, 4);
        Assert.Equal(0f, chunk.EndPoint.Z, 4);
        Assert.Equal(1f, chunk.EndPointForward.X, 4);
    }

    /// <summary>
    /// Runs the set-up while the object is inactive, so the component has its fields when it wakes.
    /// A null action leaves them at their defaults.
    /// </summary>
    static T Widget<T>(Action<T> setUp) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var w = obj.AddComponent<T>();
        setUp?.Invoke(w);
        obj.SetActive(true);
        return w;
    }

    /// <summary>
    /// Closing the loop moves point 3 from x = 4 onto point 0 at x = 1. Control points are read
    /// without the object's position, while GetPoint adds it, hence 1 + 10 = 11 at the end.
    /// </summary>
    [Fact]
    public void Closing_a_world_space_loop_joins_the_ends_without_moving_the_start()
    {
        var spline = new SceneObject("s").AddComponent<Spline>();
        spline.Transform.Position = new Vector3(10f, 0f, 0f);
        spline.Reset();
        spline.m_isInWorldSpace = true;
        spline.Loop = true;
        Assert.Equal(new Vector3(1f, 0f, 0f), spline.GetControlPoint(0));
        Assert.Equal(new Vector3(1f, 0f, 0f), spline.GetControlPoint(3));
        Assert.Equal(new Vector3(11f, 0f, 0f), spline.GetPoint(1f));
    }
}
