using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a render list held when it was drawn, value for value: the camera's view, the light, the
/// ambient, the fog and the bend, and each entry's renderer, mesh, place, colours, material (by its
/// version) and texture (by its version), in order. While a list still matches, drawing it again gives
/// the same picture. Particles, trails and lines never match: their points are not kept, only the box
/// they were drawn in, and they count as changed in it every time.
/// </summary>
public sealed class RenderListSnapshot
{
    readonly record struct Entry(
        DrawKind Kind, Renderer Renderer, PrimitiveKind Primitive, MeshData Mesh, Matrix4x4 World,
        Material Material, int MaterialVersion, Texture Texture, int TextureVersion,
        Color Color, Color Tint, float Transparency, int Queue, bool Blended, Bounds Drawn);

    readonly record struct View(
        Camera Camera, Matrix4x4 Place, float FieldOfView, bool Orthographic, float OrthographicSize,
        float NearClip, float FarClip, Rect Viewport, Color Background, int CullingMask,
        Color Ambient, Vector3 LightDirection, Color LightColor, WorldBend Bend,
        bool Fog, Color? FogColor, float FogStart, float FogEnd);

    readonly List<Entry> m_entries = new();
    // Where each kept renderer's entry is.
    readonly Dictionary<Renderer, int> m_index = new(ReferenceEqualityComparer.Instance);
    View m_view;
    // The kept camera's place, as its view is taken from it (its scale aside).
    Vector3 m_eye;
    Quaternion m_turn;
    bool m_kept;

    /// <summary>Whether <paramref name="list"/> would draw what the list last kept drew.</summary>
    public bool Matches(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!m_kept || list.Camera == null || ViewOf(list) != m_view || list.Items.Count != m_entries.Count) return false;
        for (int i = 0; i < m_entries.Count; i++)
        {
            var item = list.Items[i];
            if (item.Kind != DrawKind.Mesh || EntryOf(item) != m_entries[i]) return false;
        }
        return true;
    }

    /// <summary>
    /// When <paramref name="list"/> draws the kept entries' renderers under the same view and only some of
    /// them moved or changed their look, adds the world boxes those cover, before and now, to
    /// <paramref name="changed"/> and answers true: every pixel outside them comes out as it did. False when
    /// the list differs otherwise (a renderer more or less, another view, a line). The order may differ: a
    /// moving mesh sorts anew by its distance, and the order of two meshes shows only where both are drawn,
    /// which is inside a changed box unless neither moved, and then their order did not change either.
    /// </summary>
    public bool FindChanges(RenderList list, List<Bounds> changed) => FindChanges(list, changed, null, null, out _);

    /// <summary>
    /// As <see cref="FindChanges(RenderList, List{Bounds})"/>, also adding to <paramref name="moves"/> each changed
    /// mesh that only moved (its own bounds, its place as kept and now); <paramref name="onlyMoved"/> says
    /// whether every change was such a move. A camera that only moved (given <paramref name="carried"/>) moves
    /// every entry on its picture: each counts as changed, its box now in <paramref name="changed"/>, and its
    /// kept box, bent as drawn, in <paramref name="carried"/>, carried to where the camera now would have to see
    /// it to show it where the kept camera did (the bend is the world's and stays put when the camera moves).
    /// </summary>
    public bool FindChanges(RenderList list, List<Bounds> changed, List<Bounds> carried, List<Move> moves, out bool onlyMoved)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(changed);
        onlyMoved = false;
        if (!m_kept || list.Camera == null || list.Items.Count != m_entries.Count) return false;
        var view = ViewOf(list);
        bool cameraMoved = view != m_view;
        if (cameraMoved && (carried == null || view with { Place = m_view.Place } != m_view)) return false;
        var carry = cameraMoved ? CameraMove(list.Camera.Transform) : Matrix4x4.Identity;
        onlyMoved = true;
        int first = changed.Count, firstCarried = carried?.Count ?? 0;
        for (int i = 0; i < m_entries.Count; i++)
        {
            var item = list.Items[i];
            int at = ReferenceEquals(item.Renderer, m_entries[i].Renderer) ? i : m_index.GetValueOrDefault(item.Renderer, -1);
            if (at < 0)
            {
                changed.RemoveRange(first, changed.Count - first);
                carried?.RemoveRange(firstCarried, carried.Count - firstCarried);
                return false;
            }
            var now = EntryOf(item);
            var kept = m_entries[at];
            if (item.Kind == DrawKind.Mesh && now == kept && !cameraMoved) continue;
            if (cameraMoved) carried.Add(Bounds.Transformed(Drawing.ScreenBounds.Bent(m_view.Bend, BoundsOf(kept)), carry));
            else changed.Add(BoundsOf(kept));
            changed.Add(BoundsOf(now));
            if (item.Kind == DrawKind.Mesh && now with { World = kept.World } == kept)
                moves?.Add(new Move(LocalOf(kept), kept.World, now.World, cameraMoved ? carry : null, kept.Mesh ?? PrimitiveMeshes.Get(kept.Primitive)));
            else onlyMoved = false;
        }
        return true;
    }

    /// <summary>Where a point of the kept world must be for the camera, now at <paramref name="now"/>, to see it where the kept camera saw it.</summary>
    Matrix4x4 CameraMove(Transform now) =>
        Matrix4x4.CreateTranslation(-m_eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(m_turn))
        * Matrix4x4.CreateFromQuaternion(now.Rotation) * Matrix4x4.CreateTranslation(now.Position);

    /// <summary>
    /// A mesh that only moved: its own bounds, and its world matrix as kept and now; under a camera that moved, what
    /// carries a kept point, once bent, to where the camera now sees it as the kept one did; and the mesh itself.
    /// </summary>
    public readonly record struct Move(Bounds Local, Matrix4x4 Before, Matrix4x4 Now, Matrix4x4? Carried = null, MeshData Shape = null);

    /// <summary>Keeps what the list draws, as it is drawn now.</summary>
    public void Keep(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        m_entries.Clear();
        m_index.Clear();
        m_kept = list.Camera != null;
        if (!m_kept) return;
        m_view = ViewOf(list);
        m_eye = list.Camera.Transform.Position;
        m_turn = list.Camera.Transform.Rotation;
        // Indexed: an enumerator of the read-only list would be boxed every kept frame.
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            m_entries.Add(EntryOf(items[i]));
            if (items[i].Renderer != null) m_index[items[i].Renderer] = i;
        }
    }

    /// <summary>Keeps nothing: the next list matches no more.</summary>
    public void Forget()
    {
        m_kept = false;
        m_entries.Clear();
        m_index.Clear();
        m_view = default;
    }

    /// <summary>The world box a kept entry's pixels come from: a mesh's placed bounds, or what was kept for the others.</summary>
    static Bounds BoundsOf(in Entry e) => e.Kind == DrawKind.Mesh ? Bounds.Transformed(LocalOf(e), e.World) : e.Drawn;

    static Bounds LocalOf(in Entry e) => e.Mesh?.Bounds ?? PrimitiveMeshes.LocalBounds(e.Primitive);

    /// <summary>The world box a ribbon's or particles' pixels come from: their points and their reach beyond them (none for a mesh, whose box follows from its entry).</summary>
    static Bounds DrawnBounds(DrawItem item)
    {
        switch (item.Renderer)
        {
            case TrailRenderer t when item.Kind == DrawKind.Trail:
                return Grown(t.WorldBounds, MathF.Max(t.StartWidth, t.EndWidth) * 0.5f);
            case LineRenderer l when item.Kind == DrawKind.Line:
                return Grown(l.WorldBounds, MathF.Max(l.StartWidth, l.EndWidth) * 0.5f);
            case ParticleEmitter p when item.Kind == DrawKind.Particles:
                float size = 0f;
                foreach (var particle in p.Particles) size = MathF.Max(size, particle.Size);
                // Its bounds reach half a particle out; a billboard's corner reaches a little further.
                return Grown(p.WorldBounds, size * 0.25f);
            default:
                return default;
        }
    }

    static Bounds Grown(Bounds b, float by) => new(b.Center, b.Size + new Vector3(2f * by));

    static View ViewOf(RenderList list)
    {
        var c = list.Camera;
        var s = list.Settings;
        return new View(c, c.Transform.LocalToWorld, c.FieldOfView, c.Orthographic, c.OrthographicSize, c.NearClip, c.FarClip,
            c.Viewport, list.Background, c.CullingMask, list.Ambient, list.LightDirection, list.LightColor, list.Bend.AsDrawn,
            s.Fog, s.FogColor, s.FogStart, s.FogEnd);
    }

    static Entry EntryOf(DrawItem item)
    {
        var m = item.Material;
        var texture = m?.MainTexture;
        return new Entry(item.Kind, item.Renderer, item.Primitive, item.Mesh, item.World, m, m?.Version ?? 0,
            texture, texture?.Version ?? 0, item.Color, item.Tint, item.Transparency, item.Queue, item.Blended, DrawnBounds(item));
    }
}
