using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// The screen pass of a camera that stands still, kept in a texture of the screen's size. While the view
/// and the renderers it sees stay the same, a frame copies the texture to the screen and draws into it
/// again only the rectangle of what moved or changed, and nothing while that rectangle lies under an
/// opaque UI element (the texture is then behind what its picture would be there; what it last drew is
/// kept, so the rectangle is drawn once it shows). A camera that moves draws straight to the screen: a
/// kept picture would be stale every frame.
/// </summary>
internal sealed class KeptWorld(SceneDrawer scene) : IDisposable
{
    // Frames a moving camera draws straight before the texture is let go.
    const int ReleaseAfter = 60;

    // The last frame's list, to see the camera stand still; and what the texture shows.
    readonly RenderListSnapshot m_previous = new();
    readonly RenderListSnapshot m_kept = new();
    readonly List<Bounds> m_changed = new();
    RenderTexture2D m_target;
    bool m_hasTarget;
    bool m_valid;
    int m_straight;
    int m_stillFrames;

    /// <summary>Counts the changes of the texture's picture.</summary>
    public int Version { get; private set; }

    /// <summary>Times the whole texture was drawn, and times only a rectangle of it.</summary>
    public int Redraws { get; private set; }
    public int PartRedraws { get; private set; }
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>
    /// Brings the texture up to the list's picture (over the sky and its horizon gradient) and answers true,
    /// the picture to be put on the screen with <see cref="CopyPicture"/>; false, drawing nothing, when the
    /// camera moved in the last two frames or does not fill the screen, and the caller draws the pass itself.
    /// <paramref name="occluders"/>: window pixels, y down.
    /// </summary>
    public bool Update(RenderList list, Color sky, Color? horizon, int width, int height, IReadOnlyList<Rectangle> occluders)
    {
        DrawCalls = Triangles = 0;
        m_changed.Clear();
        bool still = list.Camera != null && list.Camera.Viewport == new Rect(0, 0, 1, 1) && m_previous.FindChanges(list, m_changed);
        m_previous.Keep(list);
        // A camera held for one frame between moves (a frame with no physics step, say) is not at rest: filling
        // the texture and copying it to the screen would cost that frame a whole extra pass, and the next move
        // throws the picture away. It is kept from the second frame in a row that it stands still.
        m_stillFrames = still ? m_stillFrames + 1 : 0;
        if (m_stillFrames < 2)
        {
            m_valid = false;
            m_kept.Forget();
            if (m_hasTarget && ++m_straight >= ReleaseAfter) Release();
            return false;
        }
        m_straight = 0;
        if (!m_hasTarget || m_target.Texture.Width != width || m_target.Texture.Height != height)
        {
            Release();
            m_target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Point);
            m_hasTarget = true;
            m_valid = false;
        }

        m_changed.Clear();
        if (!m_valid || !m_kept.FindChanges(list, m_changed))
        {
            Redraw(list, sky, horizon, width, height, null);
            Redraws++;
        }
        else if (m_changed.Count > 0)
        {
            var clip = ScreenBounds.Of(list.Camera, list.Bend, m_changed, width, height);
            if (clip is null || ScreenBounds.IsMostOf(clip.Value, width, height))
            {
                Redraw(list, sky, horizon, width, height, null);
                Redraws++;
            }
            else if (clip.Value.Width <= 0f)
            {
                m_kept.Keep(list);   // changed out of sight
            }
            else if (!Hidden(clip.Value, height, occluders))
            {
                Redraw(list, sky, horizon, width, height, clip);
                PartRedraws++;
            }
        }
        return true;
    }

    /// <summary>Puts the kept picture on the current target, texel for pixel.</summary>
    public void CopyPicture() => GpuResources.CopyUpright(m_target, m_target.Texture.Width, m_target.Texture.Height);

    void Redraw(RenderList list, Color sky, Color? horizon, int width, int height, Rect? clip)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(m_target);
        if (clip is { } c)
        {
            // The rest of the picture is what it was: only the rectangle is cleared and drawn again.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
        SceneDrawer.Clear(sky, horizon);
        if (horizon is { } skyHorizon) SceneDrawer.DrawSky(width, height, sky, skyHorizon);
        scene.Draw(list, width, height, new Rect(0, 0, width, height), clip);
        DrawCalls = scene.DrawCalls;
        Triangles = scene.Triangles;
        Rlgl.DrawRenderBatchActive();
        if (clip != null) Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        m_kept.Keep(list);
        m_valid = true;
        Version++;
    }

    /// <summary>Whether a rectangle of the target (origin lower left) lies wholly inside one of the occluders (y down).</summary>
    static bool Hidden(Rect r, int height, IReadOnlyList<Rectangle> occluders)
    {
        float top = height - (r.Y + r.Height);
        for (int i = 0; i < occluders.Count; i++)
        {
            var o = occluders[i];
            if (r.X >= o.X && top >= o.Y && r.X + r.Width <= o.X + o.Width && top + r.Height <= o.Y + o.Height) return true;
        }
        return false;
    }

    void Release()
    {
        if (m_hasTarget) Raylib.UnloadRenderTexture(m_target);
        m_hasTarget = false;
        m_valid = false;
        m_kept.Forget();
    }

    public void Dispose() => Release();
}
