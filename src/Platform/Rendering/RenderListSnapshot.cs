using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a render list held when it was drawn, value for value: the camera's view, the light, the
/// ambient, the fog and the bend, and each entry's renderer, mesh, place, colours, material (by its
/// version) and texture (by its version), in order. While a list still matches, drawing it again gives
/// the same picture. Particles, trails and lines never match: their points are not kept.
/// </summary>
public sealed class RenderListSnapshot
{
    readonly record struct Entry(
        DrawKind Kind, Renderer Renderer, PrimitiveKind Primitive, MeshData Mesh, Matrix4x4 World,
        Material Material, int MaterialVersion, Texture Texture, int TextureVersion,
        Color Color, Color Tint, float Transparency, int Queue, bool Blended);

    readonly record struct View(
        Camera Camera, Matrix4x4 Place, float FieldOfView, bool Orthographic, float OrthographicSize,
        float NearClip, float FarClip, Rect Viewport, Color Background, int CullingMask,
        Color Ambient, Vector3 LightDirection, Color LightColor, WorldBend Bend,
        bool Fog, Color? FogColor, float FogStart, float FogEnd);

    readonly List<Entry> m_entries = new();
    View m_view;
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
    /// When <paramref name="list"/> draws the kept entries' renderers in the same order under the same view
    /// and only some of them moved or changed their look, adds the world boxes those cover, before and now,
    /// to <paramref name="changed"/> and answers true: every pixel outside them comes out as it did. False
    /// when the list differs otherwise (a renderer more or less, another order, another view, a line).
    /// </summary>
    public bool FindChanges(RenderList list, List<Bounds> changed)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(changed);
        if (!m_kept || list.Camera == null || ViewOf(list) != m_view || list.Items.Count != m_entries.Count) return false;
        for (int i = 0; i < m_entries.Count; i++)
        {
            var item = list.Items[i];
            if (item.Kind != DrawKind.Mesh || !ReferenceEquals(item.Renderer, m_entries[i].Renderer)) return false;
        }
        for (int i = 0; i < m_entries.Count; i++)
        {
            var now = EntryOf(list.Items[i]);
            if (now == m_entries[i]) continue;
            changed.Add(BoundsOf(m_entries[i]));
            changed.Add(BoundsOf(now));
        }
        return true;
    }

    /// <summary>Keeps what the list draws, as it is drawn now.</summary>
    public void Keep(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        m_entries.Clear();
        m_kept = list.Camera != null;
        if (!m_kept) return;
        m_view = ViewOf(list);
        // Indexed: an enumerator of the read-only list would be boxed every kept frame.
        var items = list.Items;
        for (int i = 0; i < items.Count; i++) m_entries.Add(EntryOf(items[i]));
    }

    /// <summary>Keeps nothing: the next list matches no more.</summary>
    public void Forget()
    {
        m_kept = false;
        m_entries.Clear();
        m_view = default;
    }

    static Bounds BoundsOf(in Entry e) => Bounds.Transformed(e.Mesh?.Bounds ?? PrimitiveMeshes.LocalBounds(e.Primitive), e.World);

    static View ViewOf(RenderList list)
    {
        var c = list.Camera;
        var s = list.Settings;
        return new View(c, c.Transform.LocalToWorld, c.FieldOfView, c.Orthographic, c.OrthographicSize, c.NearClip, c.FarClip,
            c.Viewport, list.Background, c.CullingMask, list.Ambient, list.LightDirection, list.LightColor, list.Bend,
            s.Fog, s.FogColor, s.FogStart, s.FogEnd);
    }

    static Entry EntryOf(DrawItem item)
    {
        var m = item.Material;
        var texture = m?.MainTexture;
        return new Entry(item.Kind, item.Renderer, item.Primitive, item.Mesh, item.World, m, m?.Version ?? 0,
            texture, texture?.Version ?? 0, item.Color, item.Tint, item.Transparency, item.Queue, item.Blended);
    }
}
