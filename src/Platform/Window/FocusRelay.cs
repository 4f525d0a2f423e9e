namespace Engine.Window;

/// <summary>
/// Turns the window's focus into the notices a phone sends: leaving is "focus lost" then "paused",
/// coming back is "resumed" then "focus gained". Repeated samples with the same state send nothing.
/// </summary>
public sealed class FocusRelay(EngineLoop loop)
{
    bool m_focused = true;

    public bool Focused => m_focused;

    public void Sample(bool focused)
    {
        if (focused == m_focused) return;
        m_focused = focused;
        if (!focused)
        {
            loop.NotifyFocus(false);
            loop.NotifyPause(true);
        }
        else
        {
            loop.NotifyPause(false);
            loop.NotifyFocus(true);
        }
    }
}
