using System.Numerics;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Input for tests. Each call schedules a change for the next frame that has not yet been given a change
/// of the same button or key, so "press, release" without a step in between still shows a press frame
/// and then a release frame. <see cref="Hold"/> keeps the current state for some frames.
/// </summary>
public sealed class ScriptedPointerSource : IPointerSource
{
    sealed class Frame
    {
        public Vector2? Move;
        public readonly Dictionary<int, bool> Buttons = new();
        public readonly Dictionary<Key, bool> Keys = new();
    }

    readonly List<Frame> m_pending = new();
    readonly bool[] m_held = new bool[InputState.ButtonCount];
    readonly HashSet<Key> m_keys = new();
    int m_barrier;

    public bool HasPointer { get; set; } = true;
    public Vector2 Position { get; private set; }

    /// <summary>Installs a new script as the loop's input source.</summary>
    public static ScriptedPointerSource Attach(EngineLoop loop)
    {
        var s = new ScriptedPointerSource();
        loop.Input.Source = s;
        return s;
    }

    /// <summary>Steps still waiting to be applied.</summary>
    public int PendingFrames => m_pending.Count;

    public bool IsButtonHeld(int button) => button >= 0 && button < m_held.Length && m_held[button];
    public bool IsKeyHeld(Key key) => m_keys.Contains(key);

    public void Poll()
    {
        if (m_pending.Count == 0) return;
        var f = m_pending[0];
        m_pending.RemoveAt(0);
        if (m_barrier > 0) m_barrier--;
        if (f.Move is { } p) Position = p;
        foreach (var (b, held) in f.Buttons) m_held[b] = held;
        foreach (var (k, held) in f.Keys)
            if (held) m_keys.Add(k);
            else m_keys.Remove(k);
    }

    /// <summary>Moves the pointer to a screen point (pixels, origin lower left).</summary>
    public ScriptedPointerSource MoveTo(Vector2 screen)
    {
        // A move lands with the latest scheduled frame, so a press scheduled after it happens there.
        Last().Move = screen;
        return this;
    }

    public ScriptedPointerSource Press(Vector2 screen, int button = 0)
    {
        CheckButton(button);
        var f = FrameFreeFor(button);
        f.Move = screen;
        f.Buttons[button] = true;
        return this;
    }

    /// <summary>Presses over the centre of a UI element.</summary>
    public ScriptedPointerSource Press(RectTransform target, int button = 0) => Press(CenterOf(target), button);

    /// <summary>Presses at a point in canvas units from the canvas's lower-left corner.</summary>
    public ScriptedPointerSource PressAtCanvas(Canvas canvas, Vector2 canvasPoint, int button = 0) =>
        Press(canvas.CanvasToScreenPoint(canvasPoint), button);

    public ScriptedPointerSource Release(int button = 0)
    {
        CheckButton(button);
        FrameFreeFor(button).Buttons[button] = false;
        return this;
    }

    /// <summary>Releases at a screen point (the pointer moves there in the release frame).</summary>
    public ScriptedPointerSource Release(Vector2 screen, int button = 0)
    {
        CheckButton(button);
        var f = FrameFreeFor(button);
        f.Move = screen;
        f.Buttons[button] = false;
        return this;
    }

    /// <summary>A press on one frame and its release on the next.</summary>
    public ScriptedPointerSource Tap(Vector2 screen, int button = 0) => Press(screen, button).Release(button);

    public ScriptedPointerSource Tap(RectTransform target, int button = 0) => Tap(CenterOf(target), button);

    /// <summary>Keeps the state as it is for <paramref name="frames"/> more frames after what is scheduled; later changes come after them.</summary>
    public ScriptedPointerSource Hold(int frames)
    {
        for (int i = 0; i < frames; i++) m_pending.Add(new Frame());
        m_barrier = m_pending.Count;
        return this;
    }

    public ScriptedPointerSource KeyDown(Key key)
    {
        FrameFreeFor(key).Keys[key] = true;
        return this;
    }

    public ScriptedPointerSource KeyUp(Key key)
    {
        FrameFreeFor(key).Keys[key] = false;
        return this;
    }

    /// <summary>A key pressed on one frame and let go on the next.</summary>
    public ScriptedPointerSource KeyTap(Key key) => KeyDown(key).KeyUp(key);

    public static Vector2 CenterOf(RectTransform target)
    {
        var r = target.Rect;
        var w = target.TransformPoint(new Vector3(r.Center, 0));
        return new Vector2(w.X, w.Y);
    }

    Frame Last()
    {
        if (m_pending.Count == 0) m_pending.Add(new Frame());
        return m_pending[^1];
    }

    Frame FrameFreeFor(int button)
    {
        // Changes go after the last frame that already changes this button, so none is lost.
        int start = Math.Max(m_barrier, m_pending.FindLastIndex(f => f.Buttons.ContainsKey(button)) + 1);
        return FrameAt(start);
    }

    Frame FrameFreeFor(Key key)
    {
        int start = Math.Max(m_barrier, m_pending.FindLastIndex(f => f.Keys.ContainsKey(key)) + 1);
        return FrameAt(start);
    }

    Frame FrameAt(int index)
    {
        while (m_pending.Count <= index) m_pending.Add(new Frame());
        return m_pending[index];
    }

    static void CheckButton(int button)
    {
        if (button < 0 || button >= InputState.ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), "Buttons are 0, 1 and 2.");
    }
}
