namespace Engine.Window;

/// <summary>
/// Turns the window's focus into the notices a phone sends: leaving is "focus lost" then "paused",
/// coming back is "resumed" then "focus gained". Repeated samples with the same state send nothing.
/// While the window is left the loop is in the background, where no game time passes, as a phone
/// runs no frames for an app it has sent away.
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
            loop.InBackground = true;
        }
        else
        {
            loop.InBackground = false;
            loop.NotifyPause(false);
            loop.NotifyFocus(true);
        }
    }

    /// <summary>
    /// The window is closing: the app leaves the foreground first, so what a phone writes on pause
    /// (the session's end, save data, the while-away stamp) is written, then the quit fan-out runs.
    /// </summary>
    public void Close()
    {
        Sample(false);
        loop.Quit();
    }
}
