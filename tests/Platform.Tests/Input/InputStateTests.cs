/*
 * Steps an engine loop by hand, one frame at a time, and checks what pointer buttons, touches and
 * keys read as in each frame. Start builds a loop, a scripted source and a probe that writes one
 * three-character string per update, so a test compares a whole history at once. Input is queued
 * before Step because a frame samples the source while it runs. Other tests swap in a source that
 * throws, or one fed by host events, through loop.Input.Source.
 */
using System.Numerics;
using Engine;
using Engine.Input;

namespace Platform.Tests.Input;

public class InputStateTests
{
    sealed class Probe : Component
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// One character each for down, held and up: the frame of a press reads "DH-" and the frame
        /// of a release "--U", so held is already false when up is true.
        /// </summary>
        protected internal override void OnUpdate() =>
            Frames.Add($"{(Pointer.GetButtonDown(0) ? "D" : "-")}{(Pointer.GetButton(0) ? "H" : "-")}{(Pointer.GetButtonUp(0) ? "U" : "-")}");
    }

    static (EngineLoop loop, ScriptedPointerSource src, Probe probe) Start()
    {
        // The loop comes first, since the scene object below is handed no loop and has to join the
        // current one.
        var loop = new EngineLoop(new ManualClock());
        var src = ScriptedPointerSource.Attach(loop);
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        return (loop, src, probe);
    }

    [Fact]
    public void Down_held_and_up_fall_on_the_right_frames()
    {
        var (loop, src, probe) = Start();
        // The press takes frame 1, the hold frames 2 and 3, the release frame 4. The script is
        // then empty, so frame 5 reads "---".
        src.Press(new Vector2(100, 200)).Hold(2).Release();
        loop.Step(5);
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U", "---" }, probe.Frames);
        Assert.Equal(new Vector2(100, 200), loop.Input.PointerPosition);
    }

    [Fact]
    public void A_press_and_release_scheduled_together_still_take_two_frames()
    {
        var (loop, src, probe) = Start();
        // Press and Release queue one frame each and Tap queues two, which gives the four pending
        // frames.
        src.Press(new Vector2(1, 1)).Release().Tap(new Vector2(2, 2));
        Assert.Equal(4, src.PendingFrames);
        loop.Step(4);
        Assert.Equal(new[] { "DH-", "--U", "DH-", "--U" }, probe.Frames);
    }

    [Fact]
    public void Reset_silences_the_rest_of_the_frame_and_a_held_button_does_not_go_down_again()
    {
        var (loop, src, _) = Start();
        src.Press(new Vector2(5, 5), button: 1);
        loop.Step();
        Assert.True(loop.Input.GetButtonDown(1));
        Assert.Equal(1, loop.Input.TouchCount);
        // The source still holds the button after this. The next frame therefore reads held again,
        // but not down, because no new press took place.
        loop.Input.Reset();
        Assert.False(loop.Input.GetButtonDown(1));
        Assert.False(loop.Input.GetButton(1));
        Assert.Equal(0, loop.Input.TouchCount);
        loop.Step();
        Assert.False(loop.Input.GetButtonDown(1));
        Assert.True(loop.Input.GetButton(1));
    }

    [Fact]
    public void Keys_and_bad_buttons()
    {
        var (loop, src, _) = Start();
        src.KeyTap(Key.Escape);
        loop.Step();
        Assert.True(Keyboard.GetKeyDown(Key.Escape));
        Assert.False(Keyboard.GetKeyDown(Key.Space));
        loop.Step();
        Assert.True(Keyboard.GetKeyUp(Key.Escape));
        Assert.False(Keyboard.GetKey(Key.Escape));
        // Reading a button that does not exist answers false, while scripting one throws.
        Assert.False(loop.Input.GetButton(7));
        Assert.False(loop.Input.GetButtonDown(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => src.Press(Vector2.Zero, 3));
    }

    /// <summary>
    /// Claims a held button as well as failing in Poll, so a loop that sampled it after the failure
    /// would wrongly report a press.
    /// </summary>
    sealed class BrokenSource : IPointerSource
    {
        public void Poll() => throw new IOException("device gone");
        public bool HasPointer => true;
        public Vector2 Position => Vector2.Zero;
        public bool IsButtonHeld(int button) => true;
        public bool IsKeyHeld(Key key) => false;
    }

    [Fact]
    public void A_failing_source_reads_as_no_new_input()
    {
        var loop = new EngineLoop(new ManualClock());
        loop.Input.Source = new BrokenSource();
        loop.Step(2);
        Assert.False(loop.Input.GetButtonDown(0));
        // Both frames are counted, so the exception did not stop the loop.
        Assert.Equal(2, loop.Time.FrameCount);
    }

    [Fact]
    public void A_host_fed_tap_shorter_than_a_frame_still_shows_down_then_up()
    {
        var loop = new EngineLoop(new ManualClock());
        var host = new HostPointerSource();
        loop.Input.Source = host;
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        // The window measures y from the top and the engine from the bottom: 960 - 900 = 60, as
        // checked below.
        host.SetWindowPosition(100, 900, windowHeight: 960);
        host.SetButton(0, true);
        host.SetButton(0, false);          // both before the frame samples
        loop.Step(2);
        host.SetButton(0, true);
        loop.Step(2);
        host.SetButton(0, false);
        loop.Step();
        Assert.Equal(new[] { "DH-", "--U", "DH-", "-H-", "--U" }, probe.Frames);
        Assert.Equal(new Vector2(100, 60), loop.Input.PointerPosition);

        host.SetKey(Key.Back, true);
        host.SetKey(Key.Back, false);
        loop.Step();
        Assert.True(loop.Input.GetKeyDown(Key.Back));
        loop.Step();
        Assert.True(loop.Input.GetKeyUp(Key.Back));

        // Two taps inside one frame: each in order, none lost.
        probe.Frames.Clear();
        host.SetButton(0, true);
        host.SetButton(0, false);
        host.SetButton(0, true);
        host.SetButton(0, false);
        // Four queued changes are played out one per frame, and the fifth frame is idle.
        loop.Step(5);
        Assert.Equal(new[] { "DH-", "--U", "DH-", "--U", "---" }, probe.Frames);
    }
}
