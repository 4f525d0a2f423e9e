using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The window's mouse and keyboard as the loop's input: the left button is finger 0, the right and middle
/// buttons fingers 1 and 2; Escape and Backspace are the phone's back button. Positions have their origin
/// at the lower left. Every press and release is kept in order and handed to the loop one change a frame,
/// so a click shorter than a frame is still a tap: buttons come from an X input listener where there is
/// one, else from the button state at each poll; keys from the back end's queue of presses.
/// </summary>
public sealed class MousePointerSource : IPointerSource, IDisposable
{
    static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    static readonly (KeyboardKey raw, Key key)[] s_keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Back), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
    ];

    readonly HostPointerSource m_changes = new();
    readonly X11ButtonListener m_listener;
    readonly Action<int, bool> m_onRawButton;
    readonly bool[] m_rawHeld = new bool[InputState.ButtonCount];
    readonly bool[] m_polledHeld = new bool[InputState.ButtonCount];
    readonly bool[] m_keyDown = new bool[s_keys.Length];
    bool m_focused;
    Vector2 m_windowPoint;

    public MousePointerSource()
    {
        m_listener = X11ButtonListener.TryOpen();
        m_onRawButton = OnRawButton;
    }

    public bool HasPointer => m_changes.HasPointer;
    public Vector2 Position => m_changes.Position;

    public void Poll()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        m_focused = Raylib.IsWindowFocused();
        m_windowPoint = PointerInWindow();
        bool inside = m_windowPoint.X >= 0 && m_windowPoint.Y >= 0 && m_windowPoint.X < w && m_windowPoint.Y < h;
        m_changes.HasPointer = m_focused && inside;
        m_changes.Position = new Vector2(m_windowPoint.X, h - m_windowPoint.Y);

        if (m_listener != null) m_listener.Drain(m_onRawButton);
        else
        {
            for (int i = 0; i < s_buttons.Length; i++)
            {
                bool down = Raylib.IsMouseButtonDown(s_buttons[i]);
                if (down == m_polledHeld[i]) continue;
                m_polledHeld[i] = down;
                m_changes.SetButton(i, down);
            }
        }
        PollKeys();
        m_changes.Poll();
    }

    Vector2 PointerInWindow()
    {
        // The listener's pointer is read now; the back end's is as of its last poll, which can be older
        // than the clicks the listener has just heard.
        if (m_listener != null && m_listener.TryGetPointerInWindow(out int wx, out int wy)) return new Vector2(wx, wy);
        if (m_listener != null && m_listener.TryGetPointer(out int x, out int y))
        {
            var origin = Raylib.GetWindowPosition();
            return new Vector2(x - origin.X, y - origin.Y);
        }
        return Raylib.GetMousePosition();
    }

    void OnRawButton(int xButton, bool down)
    {
        int finger = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (finger < 0) return;
        if (down)
        {
            // The listener hears the whole screen: only a press on the focused window is the game's.
            if (!m_changes.HasPointer || m_rawHeld[finger]) return;
            m_rawHeld[finger] = true;
        }
        else
        {
            if (!m_rawHeld[finger]) return;
            m_rawHeld[finger] = false;
        }
        m_changes.SetButton(finger, down);
    }

    void PollKeys()
    {
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            int i = Array.FindIndex(s_keys, k => (int)k.raw == raw);
            if (i < 0) continue;
            m_changes.SetKey(s_keys[i].key, true);
            m_keyDown[i] = true;
        }
        for (int i = 0; i < s_keys.Length; i++)
        {
            if (!m_keyDown[i] || Raylib.IsKeyDown(s_keys[i].raw)) continue;
            m_keyDown[i] = false;
            m_changes.SetKey(s_keys[i].key, false);
        }
    }

    /// <summary>Forgets the clicks heard but not yet handed on (the click that focused the window).</summary>
    public void DiscardPending() => m_listener?.Drain(static (_, _) => { });

    public bool IsButtonHeld(int button) => m_changes.IsButtonHeld(button);
    public bool IsKeyHeld(Key key) => m_changes.IsKeyHeld(key);

    public void Dispose() => m_listener?.Dispose();
}
