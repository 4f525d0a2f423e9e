using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) camera looking along its forward (+Z). Viewport coordinates run
/// 0..1 from the lower left; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the viewport's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = new(0.55f, 0.8f, 0.98f);
    /// <summary>The part of the screen drawn, in viewport units.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Where to draw instead of the screen, when set.</summary>
    public RenderTexture TargetTexture { get; set; }
    public float Depth { get; set; }
    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, (int)(Screen.Width * Viewport.Width));
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, (int)(Screen.Height * Viewport.Height));
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera Main
    {
        get
        {
            var all = SceneObject.FindAllOfType<Camera>();
            foreach (var c in all)
                if (c.IsActiveAndEnabled && c.Tag == "MainCamera") return c;
            foreach (var c in all)
                if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    // Switched-on cameras are kept by the loop's render settings, so the window need not search the scenes for them.
    protected internal override void OnEnabled() => RenderSettings.Of(SceneObject.Loop).Add(this);
    protected internal override void OnDisabled() => RenderSettings.Of(SceneObject.Loop).Remove(this);
    protected internal override void OnDestroyed() => RenderSettings.Of(SceneObject.Loop).Remove(this);

    public Vector3 WorldToViewportPoint(Vector3 world) => new ViewportMap(this).Apply(world);

    /// <summary>
    /// The camera's pose and lens as they stand now, read once for mapping many points to the viewport:
    /// its world rotation is a walk up the hierarchy, and the lens a tangent and the target's size.
    /// </summary>
    internal readonly struct ViewportMap
    {
        readonly Vector3 m_position;
        readonly Quaternion m_inverse;
        readonly float m_size, m_tan, m_aspect;

        public ViewportMap(Camera cam)
        {
            m_position = cam.Transform.Position;
            m_inverse = Quaternion.Inverse(cam.Transform.Rotation);
            Orthographic = cam.Orthographic;
            NearClip = cam.NearClip;
            m_size = cam.OrthographicSize;
            m_tan = Orthographic ? 0f : MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
            m_aspect = cam.Aspect;
        }

        public bool Orthographic { get; }
        public float NearClip { get; }

        public Vector3 Apply(Vector3 world)
        {
            var p = Vector3.Transform(world - m_position, m_inverse);
            if (Orthographic) return new Vector3(p.X / (m_size * m_aspect) * 0.5f + 0.5f, p.Y / m_size * 0.5f + 0.5f, p.Z);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            return new Vector3(p.X / (z * m_tan * m_aspect) * 0.5f + 0.5f, p.Y / (z * m_tan) * 0.5f + 0.5f, p.Z);
        }
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Vector3 local;
        if (Orthographic)
        {
            float h = OrthographicSize;
            local = new Vector3(nx * h * Aspect, ny * h, viewport.Z);
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            local = new Vector3(nx * viewport.Z * t * Aspect, ny * viewport.Z * t, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Screen pixels (origin lower left) with z the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3((Viewport.X + v.X * Viewport.Width) * Screen.Width, (Viewport.Y + v.Y * Viewport.Height) * Screen.Height, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = new Vector3((screen.X / Screen.Width - Viewport.X) / Viewport.Width, (screen.Y / Screen.Height - Viewport.Y) / Viewport.Height, screen.Z);
        return ViewportToWorldPoint(v);
    }

    /// <summary>Origin and unit direction of the ray through a viewport point.</summary>
    public (Vector3 origin, Vector3 direction) ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        var far = ViewportToWorldPoint(new Vector3(viewport, NearClip + 1f));
        return (near, Vector3.Normalize(far - near));
    }
}
