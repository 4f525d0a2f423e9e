using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Rendering.Drawing;

/// <summary>
/// Draws one camera's <see cref="RenderList"/> into the current target: meshes through the lit shader,
/// particles as billboards, trails and lines as camera-facing ribbons. Our left-handed world becomes the
/// back end's right-handed one by negating Z, so the picture is not mirrored.
/// </summary>
internal sealed class SceneDrawer(GpuResources gpu, LitShader shader)
{
    static readonly Matrix4x4 s_flip = Matrix4x4.CreateScale(1, 1, -1);
    readonly List<Vector3> m_strip = new();
    readonly List<float> m_widths = new();
    readonly List<Color> m_colors = new();
    readonly List<(float depth, int index)> m_order = new();
    // Per item of this pass: the mesh at its finest, its placed bounds, the coarser step it needs (-1: out of
    // sight), and whether it reaches into the clip.
    readonly List<MeshData> m_fine = new();
    readonly List<Bounds> m_worlds = new();
    // Of the pass being drawn: the depth the fog starts at, the way the eye looks and the world's bend.
    float m_fogStart;
    Vector3 m_forward;
    WorldBend m_bend;
    readonly List<int> m_steps = new();
    readonly List<bool> m_inClip = new();
    // This pass's eye, and the pixels one world unit covers one unit in front of it (at any distance, for an orthographic camera).
    Vector3 m_eye;
    float m_pixelsAtOne;
    bool m_orthographic;
    float m_near;
    // The blend is off for the solid meshes drawn now.
    bool m_blendOff;

    public int DrawCalls { get; private set; }
    /// <summary>Triangles of the meshes drawn in the last pass.</summary>
    public int Triangles { get; private set; }

    /// <summary>
    /// Writes the rectangles (window pixels, y down) into the depth buffer at the near plane, colour untouched:
    /// the scene pass that follows is not shaded there. For parts of the screen the UI paints over.
    /// </summary>
    public static void MaskOut(IReadOnlyList<Rectangle> rects)
    {
        if (rects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            // The 2D projection maps z = 0 to the nearest depth.
            Rlgl.Vertex3f(r.X, r.Y, 0f);
            Rlgl.Vertex3f(r.X, r.Y + r.Height, 0f);
            Rlgl.Vertex3f(r.X + r.Width, r.Y + r.Height, 0f);
            Rlgl.Vertex3f(r.X + r.Width, r.Y, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Readies the target for a scene pass: the depth cleared, and the colour to the sky's unless its opaque
    /// gradient follows (<paramref name="skyHorizon"/>), which paints every pixel but those under the UI's opaque
    /// panels, and those the panels paint: the software renderer pays for every pixel it clears.
    /// </summary>
    public static void Clear(Color sky, Color? skyHorizon)
    {
        Rlgl.DrawRenderBatchActive();
        var bytes = GpuResources.ToBytes(sky);
        bool painted = skyHorizon is { } horizon && bytes.A == 255 && GpuResources.ToBytes(horizon).A == 255;
        if (!GlRenderer.Clear(painted ? null : bytes)) Raylib.ClearBackground(bytes);
    }

    /// <summary>
    /// The sky's gradient over the whole target, down to the horizon's colour, tested against the mask and not
    /// written to it. Always with the depth test: the software renderer rounds a plain 2D draw its own way.
    /// </summary>
    public static void DrawSky(int width, int height, Color sky, Color horizon)
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.DrawRectangleGradientV(0, 0, width, height, GpuResources.ToBytes(sky), GpuResources.ToBytes(horizon));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Draws the list into the pixel rectangle (origin lower left) of a target of the given size; with a
    /// <paramref name="clip"/> (the scissor the caller set), only the meshes that may reach into it. A texture
    /// shown at <paramref name="shownScale"/> screen pixels to its own needs its meshes only as fine as the screen shows them.
    /// Where only <paramref name="parts"/> of the clip were cleared, a mesh that reaches none of them is left out: it
    /// could only draw its own picture again between them.
    /// </summary>
    public void Draw(RenderList list, int targetWidth, int targetHeight, Rect pixels, Rect? clip = null, float shownScale = 1f, List<Rect> parts = null)
    {
        DrawCalls = 0;
        Triangles = 0;
        var cam = list.Camera;
        if (cam == null) return;
        var t = cam.Transform;
        var eye = t.Position;
        var cam3 = new Camera3D
        {
            Position = GpuResources.Flip(eye),
            Target = GpuResources.Flip(eye + t.Forward),
            Up = GpuResources.Flip(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };

        int vx = (int)pixels.X, vy = (int)pixels.Y, vw = Math.Max(1, (int)pixels.Width), vh = Math.Max(1, (int)pixels.Height);
        float aspect = vw / (float)vh;
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(cam3);
        Rlgl.Viewport(vx, vy, vw, vh);
        var projection = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip)
            : Raymath.MatrixPerspective(cam.FieldOfView * Mathf.Deg2Rad, aspect, cam.NearClip, cam.FarClip);
        Rlgl.SetMatrixProjection(projection);
        m_eye = eye;
        m_orthographic = cam.Orthographic;
        m_pixelsAtOne = (cam.Orthographic ? vh * 0.5f / MathF.Max(1e-6f, cam.OrthographicSize) : vh * 0.5f / MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad)) * shownScale;
        m_near = cam.NearClip;

        var settings = list.Settings;
        var fogColor = settings.FogColor ?? list.Background;
        var fogRange = settings.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : new Vector2(1e9f, 2e9f);
        shader.SetFrame(list.LightDirection, list.LightColor, list.Ambient, fogColor, fogRange, list.Bend);
        m_fogStart = fogRange.X;
        m_forward = Vector3.Normalize(t.Forward);
        m_bend = list.Bend;

        bool blendedPass = false;
        // Indexed: an enumerator of the read-only list would be boxed every pass.
        var items = list.Items;
        ChooseDetail(items, cam, list.Bend, targetWidth, targetHeight, clip, parts);
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Blended && !blendedPass)
                {
                    blendedPass = true;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                }
                switch (item.Kind)
                {
                    case DrawKind.Mesh:
                        if (m_steps[i] < 0 || !m_inClip[i]) continue;
                        Blend(!WritesOpaque(item));
                        DrawMesh(item, m_fine[i].CoarserBy(m_steps[i]));
                        break;
                    case DrawKind.Particles: Blend(true); DrawParticles((ParticleEmitter)item.Renderer, item, list.Bend, eye, cam3); break;
                    case DrawKind.Trail: Blend(true); DrawTrail((TrailRenderer)item.Renderer, item, list.Bend, eye); break;
                    case DrawKind.Line: Blend(true); DrawLine((LineRenderer)item.Renderer, item, list.Bend, eye); break;
                }
                DrawCalls++;
            }
        }
        finally
        {
            // Whatever draws next, the UI's texts and panels too, blends.
            Blend(true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    /// <summary>
    /// Which meshes are drawn, and how coarse: every triangle costs the software renderer, out of sight or
    /// scissored away or not, and each mesh needs no more facets than the pixels show. Parts on one parent
    /// whose boxes touch are drawn alike, at the finer of their steps: where two faceted surfaces meet at a
    /// shallow angle, facets of two sizes make the seam between them jagged.
    /// </summary>
    void ChooseDetail(IReadOnlyList<DrawItem> items, Camera cam, WorldBend bend, int targetWidth, int targetHeight, Rect? clip, List<Rect> parts)
    {
        m_fine.Clear();
        m_worlds.Clear();
        m_steps.Clear();
        m_inClip.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var fine = item.Kind == DrawKind.Mesh ? item.Mesh ?? PrimitiveMeshes.Get(item.Primitive) : null;
            var world = fine != null ? Bounds.Transformed(fine.Bounds, item.World) : default;
            int step = -1;
            bool inClip = false;
            if (fine != null && !ScreenBounds.OutOfView(cam, bend, world))
            {
                step = fine.Coarser == null ? 0 : fine.StepsForPixelsPerUnit(PixelsPerUnit(item.World, world));
                inClip = !(clip is { } c && ScreenBounds.Of(cam, bend, world, targetWidth, targetHeight) is { } box && !Reaches(box, c, parts));
            }
            m_fine.Add(fine);
            m_worlds.Add(world);
            m_steps.Add(step);
            m_inClip.Add(inClip);
        }
        // Parts out of the clip count too, so that a rectangle drawn again matches the whole picture.
        // A part may touch several: again until no step changes (the parts of one parent are few).
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 0; i < items.Count; i++)
            {
                if (m_steps[i] <= 0 || items[i].Mesh != null || m_fine[i].Coarser == null) continue;
                var parent = items[i].Renderer?.SceneObject.Transform.Parent;
                if (parent == null) continue;
                for (int j = 0; j < items.Count; j++)
                {
                    if (j == i || m_steps[j] < 0 || m_steps[j] >= m_steps[i] || items[j].Mesh != null || m_fine[j].Coarser == null) continue;
                    if (items[j].Renderer?.SceneObject.Transform.Parent != parent || !m_worlds[i].Intersects(m_worlds[j])) continue;
                    m_steps[i] = m_steps[j];
                    changed = true;
                }
            }
        }
    }

    /// <summary>Whether a mesh's box on the target reaches into the clip, or into one of its parts where given.</summary>
    static bool Reaches(Rect box, Rect clip, List<Rect> parts)
    {
        if (parts == null) return ScreenBounds.Overlap(box, clip);
        foreach (var part in parts)
            if (ScreenBounds.Overlap(box, part)) return true;
        return false;
    }

    /// <summary>
    /// Whether a mesh of the opaque pass writes alpha 1 at every pixel (no texture, whose texels may be see-through, and
    /// colour and "_Transparency" whole): blended, it would only give its own colour back, so the back end's blend is
    /// left out for it, and with it reading the picture under every pixel it shades.
    /// </summary>
    internal static bool WritesOpaque(DrawItem item)
    {
        var m = item.Material;
        return !item.Blended && m.MainTexture == null && (m.Color * item.Tint).A >= 1f && m.Transparency >= 1f;
    }

    /// <summary>
    /// Whether every item of the list is a mesh that writes its own colour, alpha 1 and unblended: drawn again over
    /// its own picture, each pixel then comes out as it was, since a fragment behind the one shown fails the depth
    /// test and the one shown, or one at its depth drawn later, writes the same bytes again.
    /// </summary>
    internal static bool AllOpaque(RenderList list)
    {
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Kind != DrawKind.Mesh || !WritesOpaque(items[i])) return false;
        return true;
    }

    /// <summary>
    /// Switches the back end's blend on or off, where it is not so already. Meshes are drawn at once, but
    /// particles, trails and lines wait in the back end's batch: it is sent first, under the blend it was made in.
    /// </summary>
    void Blend(bool on)
    {
        if (on != m_blendOff) return;
        Rlgl.DrawRenderBatchActive();
        m_blendOff = !on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>
    /// Whether some point of the mesh, placed and bent, may lie as deep as the fog starts. Its box's corners bound the
    /// depth of every point in it; a margin covers the rounding of depths interpolated across its triangles.
    /// </summary>
    bool MayBeFogged(DrawItem item, MeshData data)
    {
        var box = ScreenBounds.Bent(m_bend, Bounds.Transformed(data.Bounds, item.World));
        float deepest = float.MinValue;
        for (int k = 0; k < 8; k++)
            deepest = MathF.Max(deepest, Vector3.Dot(box.Corner(k) - m_eye, m_forward));
        return !(deepest < m_fogStart - 1e-3f * (1f + MathF.Abs(m_fogStart)));
    }

    void DrawMesh(DrawItem item, MeshData data)
    {
        var m = item.Material;
        shader.SetSurface(m.MainTexture != null, m.Color * item.Tint, m.Transparency, m.Emission, m.ShaderName == "Unlit", m.MainTextureOffset, m.MainTextureScale,
            MayBeFogged(item, data));
        var tex = m.MainTexture != null ? gpu.Texture(m.MainTexture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetMaterialTexture(ref shader.Material, MaterialMapIndex.Albedo, tex);
        var model = s_flip * item.World * s_flip;
        var gm = gpu.Mesh(data);
        Triangles += data.TriangleCount;
        Raylib.DrawMesh(gm, shader.Material, Matrix4x4.Transpose(model));
    }

    /// <summary>The most pixels one unit of a mesh's own space covers where it is drawn (placed by <paramref name="place"/>, inside <paramref name="box"/>): at its nearest point to the eye.</summary>
    float PixelsPerUnit(in Matrix4x4 place, Bounds box)
    {
        float scale = MeshData.MaxScale(place) * m_pixelsAtOne;
        if (m_orthographic) return scale;
        var outside = Vector3.Max(Vector3.Zero, Vector3.Abs(m_eye - box.Center) - box.Extents);
        return scale / MathF.Max(outside.Length(), m_near);
    }

    void DrawParticles(ParticleEmitter fx, DrawItem item, WorldBend bend, Vector3 eye, Camera3D cam3)
    {
        var particles = fx.Particles;
        m_order.Clear();
        for (int i = 0; i < particles.Length; i++)
            m_order.Add((Vector3.DistanceSquared(fx.WorldPosition(particles[i]), eye), i));
        m_order.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        var tex = item.Material.MainTexture != null ? gpu.Texture(item.Material.MainTexture) : gpu.SoftDot;
        var tint = item.Color;
        foreach (var (_, i) in m_order)
        {
            var p = particles[i];
            var pos = GpuResources.Flip(bend.Apply(fx.WorldPosition(p)));
            var c = p.Color * tint;
            Raylib.DrawBillboard(cam3, tex, pos, MathF.Max(0.001f, p.Size), GpuResources.ToBytes(c));
        }
        Rlgl.DrawRenderBatchActive();
    }

    void DrawTrail(TrailRenderer trail, DrawItem item, WorldBend bend, Vector3 eye)
    {
        m_strip.Clear();
        m_widths.Clear();
        m_colors.Clear();
        var pts = trail.Points;
        for (int i = 0; i < pts.Count; i++)
        {
            float age = trail.AgeFraction(pts[i]);
            Add(bend.Apply(pts[i].Position), trail.WidthAt(age), trail.ColorAt(age) * item.Color);
        }
        if (trail.Emitting && (pts.Count == 0 || Vector3.DistanceSquared(pts[^1].Position, trail.Head) > 1e-8f))
            Add(bend.Apply(trail.Head), trail.WidthAt(0f), trail.ColorAt(0f) * item.Color);
        Ribbon(eye, loop: false);
    }

    void DrawLine(LineRenderer line, DrawItem item, WorldBend bend, Vector3 eye)
    {
        m_strip.Clear();
        m_widths.Clear();
        m_colors.Clear();
        int n = line.PositionCount;
        for (int i = 0; i < n; i++)
        {
            float t = n <= 1 ? 0f : i / (float)(n - 1);
            Add(bend.Apply(line.WorldPosition(i)), line.WidthAt(t), line.ColorAt(t) * item.Color);
        }
        Ribbon(eye, line.Loop && n > 2);
    }

    void Add(Vector3 p, float width, Color c)
    {
        m_strip.Add(p);
        m_widths.Add(width);
        m_colors.Add(c);
    }

    /// <summary>A strip of quads through the points, turned to face the eye; built in our world, flipped per vertex.</summary>
    void Ribbon(Vector3 eye, bool loop)
    {
        int n = m_strip.Count;
        if (n < 2) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        int segments = loop ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % n;
            var (a0, a1) = Edge(a, eye, loop);
            var (b0, b1) = Edge(b, eye, loop);
            var ca = GpuResources.ToBytes(m_colors[a]);
            var cb = GpuResources.ToBytes(m_colors[b]);
            Vertex(a0, ca); Vertex(b0, cb); Vertex(b1, cb);
            Vertex(a0, ca); Vertex(b1, cb); Vertex(a1, ca);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    (Vector3, Vector3) Edge(int i, Vector3 eye, bool loop)
    {
        int n = m_strip.Count;
        var prev = i > 0 ? m_strip[i - 1] : loop ? m_strip[n - 1] : m_strip[i];
        var next = i < n - 1 ? m_strip[i + 1] : loop ? m_strip[0] : m_strip[i];
        var along = Mathf.SafeNormalize(next - prev);
        var toEye = Mathf.SafeNormalize(eye - m_strip[i]);
        var side = Mathf.SafeNormalize(Vector3.Cross(along, toEye));
        if (side == Vector3.Zero) side = Vector3.UnitX;
        var half = side * (m_widths[i] * 0.5f);
        return (m_strip[i] - half, m_strip[i] + half);
    }

    static void Vertex(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }
}
