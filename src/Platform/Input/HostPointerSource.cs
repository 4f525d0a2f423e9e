using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A source the window host feeds with button and key changes as they happen. Changes are kept in
/// order and each poll applies them up to the first one that would change a button or key a second
/// time, so a press and release that both arrive before one poll show as held at that poll and
/// released at the next, and two quick taps in one frame are two taps.
/// </summary>
public sealed class HostPointerSource : IPointerSource
{
    readonly struct Change(int button, Key key, bool down)
    {
        public readonly int Button = button;   // -1 for a key change
        public readonly Key Key = key;
        public readonly bool Down = down;
    }

    // Far more than a hand can send between two frames; past it the oldest changes go.
    const int MaxPending = 256;

    readonly Queue<Change> m_pending = new();
    readonly bool[] m_held = new bool[InputState.ButtonCount];
    readonly HashSet<Key> m_keys = new();
    readonly bool[] m_buttonChanged = new bool[InputState.ButtonCount];
    readonly HashSet<Key> m_keyChanged = new();

    public bool HasPointer { get; set; } = true;
    /// <summary>Screen pixels, origin lower left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Sets the position from window coordinates whose origin is the top left.</summary>
    public void SetWindowPosition(float x, float y, float windowHeight) => Position = new Vector2(x, windowHeight - y);

    public void SetButton(int button, bool down)
    {
        if (button < 0 || button >= m_held.Length) return;
        Enqueue(new Change(button, default, down));
    }

    public void SetKey(Key key, bool down) => Enqueue(new Change(-1, key, down));

    void Enqueue(Change c)
    {
        if (m_pending.Count >= MaxPending) m_pending.Dequeue();
        m_pending.Enqueue(c);
    }

    public void Poll()
    {
        Array.Clear(m_buttonChanged);
        m_keyChanged.Clear();
        while (m_pending.Count > 0)
        {
            var c = m_pending.Peek();
            if (c.Button >= 0)
            {
                if (m_held[c.Button] == c.Down) { m_pending.Dequeue(); continue; }
                if (m_buttonChanged[c.Button]) break;
                m_buttonChanged[c.Button] = true;
                m_held[c.Button] = c.Down;
            }
            else
            {
                if (m_keys.Contains(c.Key) == c.Down) { m_pending.Dequeue(); continue; }
                if (!m_keyChanged.Add(c.Key)) break;
                if (c.Down) m_keys.Add(c.Key);
                else m_keys.Remove(c.Key);
            }
            m_pending.Dequeue();
        }
    }

    public bool IsButtonHeld(int button) => button >= 0 && button < m_held.Length && m_held[button];
    public bool IsKeyHeld(Key key) => m_keys.Contains(key);
}
