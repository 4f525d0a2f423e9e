using System.Diagnostics;
using Engine.Rendering;
using Engine.Rendering.Drawing;
using Engine.UI;
using Raylib_cs;

namespace Engine.Window;

/// <summary>How much of a frame's picture goes to the screen.</summary>
internal enum FrameKind { Unchanged, Part, Whole }

/// <summary>
/// What the last presented frame showed (the screen pass's cameras and views, the sky, the UI, the window's
/// size), so that a frame whose picture would be the same is not drawn or presented, and one in which only
/// raw images' pictures changed under a full-screen cover presents only their rectangle.
/// </summary>
internal sealed class PresentedFrame
{
    // Without a compositor, a window under another one loses its pixels there until it draws again: an
    // unchanged picture is presented again this often (two frames a second, a few percent of the drawing),
    // or, where the window is told when it lost pixels, only then and, lest a word of it went astray, rarely.
    const double RefreshSeconds = 0.5;
    const double ToldRefreshSeconds = 5;

    readonly PresentedUI m_ui = new();
    readonly List<Camera> m_cameras = new();
    readonly List<RenderListSnapshot> m_views = new();
    bool m_screenPass;
    Color? m_horizon;
    int m_width, m_height;
    long m_at;
    bool m_mustPresent = true;

    /// <summary>The window's pixels may be gone or are not known: the next frame sends the whole picture.</summary>
    public void Invalidate() => m_mustPresent = true;

    /// <summary>Whether the window is told when it lost pixels (and <see cref="Invalidate"/> is called then).</summary>
    public bool ToldOfLostPixels { get; set; }

    /// <summary>
    /// Whether the frame about to be drawn shows the presented picture, or differs from it only in
    /// <paramref name="part"/> (window pixels, y down), or is to be sent whole. <paramref name="canPresentPart"/>
    /// says whether the window can send a rectangle of its picture; <paramref name="redrawn"/> holds the render
    /// textures drawn into in this frame, and where.
    /// </summary>
    public FrameKind Compare(EngineLoop loop, UIDrawer ui, List<Camera> screenCameras, List<RenderList> screenLists, int w, int h, bool canPresentPart, out Rectangle part,
        Dictionary<RenderTexture, RedrawnTexels> redrawn = null)
    {
        part = default;
        if (m_mustPresent) return FrameKind.Whole;
        if (w != m_width || h != m_height || Stopwatch.GetElapsedTime(m_at).TotalSeconds >= (ToldOfLostPixels ? ToldRefreshSeconds : RefreshSeconds)) return FrameKind.Whole;
        if (!ScreenPassAsPresented(loop, ui, screenCameras, screenLists)) return FrameKind.Whole;
        switch (m_ui.Compare(ui.Items, ui.First, h, out var damage, redrawn))
        {
            case UIChange.None:
                return FrameKind.Unchanged;
            case UIChange.Pictures when canPresentPart && ui.CoversScreen:
                // Under a full-screen cover nothing but the UI reaches the screen: drawing the UI inside the
                // changed pictures' rectangle gives those pixels exactly, and no other pixel changed.
                float x0 = MathF.Max(0f, damage.X), y0 = MathF.Max(0f, damage.Y);
                float x1 = MathF.Min(w, damage.X + damage.Width), y1 = MathF.Min(h, damage.Y + damage.Height);
                if (x1 <= x0 || y1 <= y0) return FrameKind.Unchanged;
                part = new Rectangle(x0, y0, x1 - x0, y1 - y0);
                return FrameKind.Part;
            default:
                return FrameKind.Whole;
        }
    }

    /// <summary>Whether the screen pass would draw what the last presented frame drew (or is hidden now as it was then).</summary>
    bool ScreenPassAsPresented(EngineLoop loop, UIDrawer ui, List<Camera> screenCameras, List<RenderList> screenLists)
    {
        if (ui.CoversScreen) return !m_screenPass;
        if (!m_screenPass || m_cameras.Count != screenCameras.Count) return false;
        if (RenderSettings.Of(loop).SkyHorizonColor != m_horizon) return false;
        for (int i = 0; i < screenCameras.Count; i++)
            if (!ReferenceEquals(m_cameras[i], screenCameras[i]) || !m_views[i].Matches(screenLists[i])) return false;
        return true;
    }

    /// <summary>Keeps what the frame just drawn showed; a frame drawn only in part leaves the refresh due as it was.</summary>
    public void Keep(UIDrawer ui, List<Camera> screenCameras, List<RenderList> screenLists, Color? horizon, int w, int h, bool whole)
    {
        m_ui.Keep(ui.Items, ui.First);
        m_screenPass = !ui.CoversScreen;
        m_cameras.Clear();
        m_cameras.AddRange(screenCameras);
        while (m_views.Count < screenCameras.Count) m_views.Add(new RenderListSnapshot());
        for (int i = 0; i < screenCameras.Count; i++) m_views[i].Keep(screenLists[i]);
        m_horizon = horizon;
        (m_width, m_height) = (w, h);
        if (!whole) return;
        m_at = Stopwatch.GetTimestamp();
        m_mustPresent = false;
    }
}
