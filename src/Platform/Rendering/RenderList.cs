using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a camera draws this frame, in order: opaque entries by queue then front to back, then blended
/// entries by queue and sorting order, back to front. The window draws exactly this list; tests read it.
/// </summary>
public sealed class RenderList
{
    readonly List<DrawItem> m_items = new();
    readonly List<DrawItem> m_pool = new();

    public Camera Camera { get; private set; }
    public Color Background { get; private set; }
    /// <summary>Ambient colour times its intensity.</summary>
    public Color Ambient { get; private set; }
    /// <summary>The main directional light's travel direction, or zero when there is none.</summary>
    public Vector3 LightDirection { get; private set; }
    /// <summary>The main light's colour times its intensity (black without a light).</summary>
    public Color LightColor { get; private set; }
    public WorldBend Bend { get; private set; }
    public RenderSettings Settings { get; private set; }
    public IReadOnlyList<DrawItem> Items => m_items;
    public int OpaqueCount { get; private set; }

    public static RenderList Build(EngineLoop loop, Camera camera)
    {
        var list = new RenderList();
        list.Rebuild(loop, camera);
        return list;
    }

    /// <summary>The enabled cameras of a loop in drawing order (lowest depth first; equal depths in the order they were switched on).</summary>
    public static List<Camera> Cameras(EngineLoop loop) => Cameras(loop, new List<Camera>());

    /// <summary>The same into a list of the caller's, which a steady frame then fills without garbage.</summary>
    public static List<Camera> Cameras(EngineLoop loop, List<Camera> into)
    {
        into.Clear();
        foreach (var c in RenderSettings.Of(loop).m_cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps equal depths in order; there are only ever a few cameras.
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
        return into;
    }

    /// <summary>Fills the list again for this frame, reusing its entries.</summary>
    public void Rebuild(EngineLoop loop, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(loop);
        m_pool.AddRange(m_items);
        m_items.Clear();
        var settings = RenderSettings.Of(loop);
        Settings = settings;
        Camera = camera;
        Background = camera?.Background ?? Color.Black;
        var ambient = settings.AmbientColor;
        float ai = settings.AmbientIntensity;
        Ambient = new Color(ambient.R * ai, ambient.G * ai, ambient.B * ai);
        var light = Light.MainOf(loop);
        LightDirection = light?.Direction ?? Vector3.Zero;
        LightColor = light == null ? Color.Black : new Color(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity);
        Bend = settings.Bend;
        OpaqueCount = 0;
        if (camera == null) return;

        var rot = Quaternion.Inverse(camera.Transform.Rotation);
        var eye = camera.Transform.Position;
        foreach (var r in settings.m_renderers)
        {
            if (!r.IsVisible || (camera.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var mat = r.DrawMaterial;
            if (mat == null) continue;
            var bounds = r.WorldBounds;
            float depth = Vector3.Transform(bounds.Center - eye, rot).Z;
            float reach = bounds.Extents.Length();
            if (depth + reach < camera.NearClip || depth - reach > camera.FarClip) continue;

            var item = Rent();
            item.Renderer = r;
            item.Material = mat;
            item.Color = mat.EffectiveColor;
            item.Transparency = mat.Transparency;
            item.Queue = mat.RenderQueue;
            item.Depth = depth;
            item.SortingOrder = r.SortingOrder;
            item.Order = r.m_registrationOrder;
            item.LayerTop = IsLayerBelow(bounds, eye) ? bounds.Max.Y : float.NaN;
            item.World = r.Transform.LocalToWorld;
            item.Tint = Color.White;
            switch (r)
            {
                case MeshRenderer m:
                    SetMesh(item, m.Primitive, m.Mesh, mat);
                    break;
                case SkinnedMeshRenderer k:
                    SetMesh(item, k.Primitive, k.Mesh, mat);
                    break;
                case SpriteRenderer s:
                    item.Kind = DrawKind.Mesh;
                    item.Primitive = PrimitiveKind.Plane;
                    item.Mesh = null;
                    item.World = s.PlaneToWorld;
                    item.Tint = s.Color;
                    item.Color *= s.Color;
                    item.Blended = mat.IsBlended || s.Color.A < 1f;
                    break;
                case ParticleEmitter:
                    item.Kind = DrawKind.Particles;
                    item.Blended = true;
                    break;
                case TrailRenderer:
                    item.Kind = DrawKind.Trail;
                    item.Blended = true;
                    break;
                case LineRenderer l:
                    item.Kind = DrawKind.Line;
                    item.Blended = mat.IsBlended || l.StartColor.A < 1f || l.EndColor.A < 1f;
                    break;
                default:
                    item.Kind = DrawKind.Mesh;
                    item.Mesh = null;
                    item.Blended = mat.IsBlended;
                    break;
            }
            // A solid-queue surface that fades joins the blended queue, so it sorts by distance with the rest.
            if (item.Blended) item.Queue = Math.Max(item.Queue, Material.TransparentQueue);
            else OpaqueCount++;
            m_items.Add(item);
        }
        m_items.Sort(Compare);
    }

    static void SetMesh(DrawItem item, PrimitiveKind primitive, MeshData mesh, Material material)
    {
        item.Kind = DrawKind.Mesh;
        item.Primitive = primitive;
        item.Mesh = mesh;
        item.Blended = material.IsBlended;
    }

    DrawItem Rent()
    {
        if (m_pool.Count == 0) return new DrawItem();
        var item = m_pool[^1];
        m_pool.RemoveAt(m_pool.Count - 1);
        return item;
    }

    /// <summary>
    /// A box flat and level (fifty times wider both ways than it is high) whose top is below the eye: what stands on
    /// it and the layers above it hide it wherever they are, so it is drawn after them, and the depth test skips
    /// shading it there. Its centre's depth says little of that: a floor round the camera is nearer by it than all on it.
    /// </summary>
    static bool IsLayerBelow(Bounds bounds, Vector3 eye)
    {
        var e = bounds.Extents;
        return e.Y * 50f <= MathF.Min(e.X, e.Z) && bounds.Max.Y < eye.Y;
    }

    static int Compare(DrawItem a, DrawItem b)
    {
        if (a.Blended != b.Blended) return a.Blended ? 1 : -1;
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        if (a.Blended)
        {
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
        }
        else
        {
            // Opaque: front to back, the level layers below the eye after the rest, from the highest down.
            bool layerA = !float.IsNaN(a.LayerTop), layerB = !float.IsNaN(b.LayerTop);
            if (layerA != layerB) return layerA ? 1 : -1;
            if (layerA && a.LayerTop != b.LayerTop) return b.LayerTop.CompareTo(a.LayerTop);
            c = a.Depth.CompareTo(b.Depth);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
        }
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}
