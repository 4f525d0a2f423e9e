using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Pointer buttons 0 to 2 and a few keys as sampled at the start of the frame: held, went down this
/// frame, went up this frame, and the pointer's position in screen pixels (origin lower left).
/// </summary>
public sealed class InputState
{
    public const int ButtonCount = 3;
    static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    readonly bool[] m_held = new bool[ButtonCount];
    readonly bool[] m_down = new bool[ButtonCount];
    readonly bool[] m_up = new bool[ButtonCount];
    readonly bool[] m_sourceHeld = new bool[ButtonCount];
    readonly bool[] m_keyHeld = new bool[s_keyCount];
    readonly bool[] m_keyDown = new bool[s_keyCount];
    readonly bool[] m_keyUp = new bool[s_keyCount];
    readonly bool[] m_sourceKeyHeld = new bool[s_keyCount];

    /// <summary>Where input comes from; none reports nothing held and no pointer.</summary>
    public IPointerSource Source { get; set; }

    public Vector2 PointerPosition { get; private set; }
    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    public bool HasPointer { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Fingers on the screen: held buttons.</summary>
    public int TouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < ButtonCount; i++)
                if (m_held[i]) n++;
            return n;
        }
    }

    public bool GetButton(int button) => Valid(button) && m_held[button];
    public bool GetButtonDown(int button) => Valid(button) && m_down[button];
    public bool GetButtonUp(int button) => Valid(button) && m_up[button];

    public bool GetKey(Key key) => m_keyHeld[(int)key];
    public bool GetKeyDown(Key key) => m_keyDown[(int)key];
    public bool GetKeyUp(Key key) => m_keyUp[(int)key];

    /// <summary>True when anything was pressed down this frame.</summary>
    public bool AnyDown
    {
        get
        {
            foreach (var d in m_down) if (d) return true;
            foreach (var d in m_keyDown) if (d) return true;
            return false;
        }
    }

    static bool Valid(int button) => button >= 0 && button < ButtonCount;

    /// <summary>
    /// Forgets the input of this frame: until the next sample nothing reads as down, held or up. A button
    /// still held at the next sample reads as held there, not as going down again.
    /// </summary>
    public void Reset()
    {
        Array.Clear(m_held);
        Array.Clear(m_down);
        Array.Clear(m_up);
        Array.Clear(m_keyHeld);
        Array.Clear(m_keyDown);
        Array.Clear(m_keyUp);
    }

    /// <summary>Samples the source; runs first in every frame.</summary>
    internal void BeginFrame()
    {
        FrameCount++;
        var src = Source;
        try
        {
            src?.Poll();
            HasPointer = src != null && src.HasPointer;
            var pos = src?.Position ?? PointerPosition;
            PointerDelta = pos - PointerPosition;
            PointerPosition = pos;
            for (int i = 0; i < ButtonCount; i++)
            {
                bool now = src != null && src.IsButtonHeld(i);
                bool before = m_sourceHeld[i];
                m_down[i] = now && !before;
                m_up[i] = !now && before;
                m_held[i] = now;
                m_sourceHeld[i] = now;
            }
            for (int k = 0; k < s_keyCount; k++)
            {
                bool now = src != null && src.IsKeyHeld((Key)k);
                bool before = m_sourceKeyHeld[k];
                m_keyDown[k] = now && !before;
                m_keyUp[k] = !now && before;
                m_keyHeld[k] = now;
                m_sourceKeyHeld[k] = now;
            }
        }
        catch (Exception e)
        {
            // A failing source reads as no input this frame; the game goes on.
            Log.Exception(e, "Input source");
            Array.Clear(m_down);
            Array.Clear(m_up);
            Array.Clear(m_keyDown);
            Array.Clear(m_keyUp);
        }
    }
}
