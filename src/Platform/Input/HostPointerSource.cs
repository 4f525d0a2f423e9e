using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A source the window host feeds: it reports button and key changes as they happen (or sets them once
/// per frame) and the pointer's place. A press and a release that both arrive before one poll still
/// show: held at that poll, released at the next, so a quick tap is never lost.
/// </summary>
public sealed class HostPointerSource : IPointerSource
{
    readonly Action<HostPointerSource> m_onPoll;
    readonly bool[] m_held = new bool[InputState.ButtonCount];
    readonly bool[] m_releaseAfterPoll = new bool[InputState.ButtonCount];
    readonly bool[] m_reportHeld = new bool[InputState.ButtonCount];
    readonly HashSet<Key> m_keys = new();
    readonly HashSet<Key> m_keysReported = new();
    readonly HashSet<Key> m_keysReleaseAfterPoll = new();

    /// <summary><paramref name="onPoll"/>, when given, runs at each poll so the host can read its device there.</summary>
    public HostPointerSource(Action<HostPointerSource> onPoll = null) => m_onPoll = onPoll;

    public bool HasPointer { get; set; } = true;
    /// <summary>Screen pixels, origin lower left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Sets the position from window coordinates whose origin is the top left.</summary>
    public void SetWindowPosition(float x, float y, float windowHeight) => Position = new Vector2(x, windowHeight - y);

    public void SetButton(int button, bool down)
    {
        if (button < 0 || button >= m_held.Length) return;
        if (down) m_releaseAfterPoll[button] = false;
        else if (m_held[button] && !m_reportHeld[button]) m_releaseAfterPoll[button] = true;
        m_held[button] = down;
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            m_keys.Add(key);
            m_keysReleaseAfterPoll.Remove(key);
        }
        else
        {
            if (m_keys.Contains(key) && !m_keysReported.Contains(key)) m_keysReleaseAfterPoll.Add(key);
            m_keys.Remove(key);
        }
    }

    public void Poll()
    {
        m_onPoll?.Invoke(this);
        for (int i = 0; i < m_held.Length; i++)
        {
            // A press released before anyone saw it is shown held for this poll.
            m_reportHeld[i] = m_held[i] || m_releaseAfterPoll[i];
            m_releaseAfterPoll[i] = false;
        }
        m_keysReported.Clear();
        foreach (var k in m_keys) m_keysReported.Add(k);
        foreach (var k in m_keysReleaseAfterPoll) m_keysReported.Add(k);
        m_keysReleaseAfterPoll.Clear();
    }

    public bool IsButtonHeld(int button) => button >= 0 && button < m_reportHeld.Length && m_reportHeld[button];
    public bool IsKeyHeld(Key key) => m_keysReported.Contains(key);
}
