using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TLCore.Utils;

/// <summary>
/// The start screen's hero: the run's own character, wearing the worn hat, drawn by a camera of its own
/// into a texture that a raw image shows. That camera sees only the character's layer against a clear
/// background, so the character stands on the screen's painted scenery; it lives only while the start
/// screen does, and the screen pass under the opaque start screen can be skipped without losing the hero.
/// </summary>
public sealed class HeroPortrait : BaseBehaviour
{
    /// <summary>The layer the character's renderers are put on, the only one the portrait camera draws.</summary>
    public const int HERO_LAYER = 8;
    public const int TEXTURE_SIZE = 512;

    public RawImage m_image;
    /// <summary>The way the camera looks at the character: from the front, a little from its right and above.</summary>
    public Vector3 m_viewFrom = new(-1.3f, 0.35f, -4.45f);
    public float m_fieldOfView = 30f;
    /// <summary>Room left around the character (and its hat, whatever its size), as a share of its size.</summary>
    public float m_margin = 1.12f;

    Camera m_camera;
    RenderTexture m_texture;
    PlayerCharacter m_character;
    bool m_layersDirty = true;
    Vector3 m_centre;
    float m_radius = 1.3f;
    bool m_framed;
    readonly List<Renderer> m_renderers = new();

    public Camera PortraitCamera => m_camera;
    public PlayerCharacter Character => m_character;

    protected internal override void OnWake() => GameplayEvents.HatChanged += MarkDirty;

    protected internal override void OnEnabled()
    {
        m_texture ??= new RenderTexture(TEXTURE_SIZE, TEXTURE_SIZE) { Name = "HeroPortrait" };
        if (m_camera == null || m_camera.IsDestroyed)
        {
            var obj = new SceneObject("HeroPortraitCamera");
            m_camera = obj.AddComponent<Camera>();
            m_camera.FieldOfView = m_fieldOfView;
            m_camera.NearClip = 0.3f;
            m_camera.FarClip = 30f;
            m_camera.Background = new Color(0f, 0f, 0f, 0f);
            m_camera.CullingMask = 1 << HERO_LAYER;
            m_camera.TargetTexture = m_texture;
        }
        m_camera.SceneObject.SetActive(true);
        if (m_image != null) m_image.Texture = m_texture;
        m_layersDirty = true;
        Place();
    }

    protected internal override void OnDisabled()
    {
        if (m_camera != null && !m_camera.IsDestroyed) m_camera.SceneObject.SetActive(false);
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.HatChanged -= MarkDirty;
        if (m_camera != null && !m_camera.IsDestroyed) SceneObject.Destroy(m_camera.SceneObject);
        m_texture?.Release();
    }

    // A new hat is put on by another handler of the same event: its renderers are layered late in the frame.
    void MarkDirty() => m_layersDirty = true;

    protected internal override void OnLateUpdate() => Place();

    void Place()
    {
        if (m_character == null || m_character.IsDestroyed)
        {
            m_character = SceneObject.FindFirstOfType<PlayerCharacter>();
            m_layersDirty = true;
        }
        if (m_character == null || m_camera == null) return;
        // A hat can be put on by more than the hat event (a settings update, the spawner's own start): look again now and then.
        if (m_layersDirty || Time.FrameCount % 15 == 0)
        {
            m_layersDirty = false;
            m_character.SceneObject.GetComponentsInChildren(m_renderers, includeInactive: true);
            bool changed = false;
            foreach (var r in m_renderers)
            {
                if (r.SceneObject.Layer == HERO_LAYER) continue;
                r.SceneObject.Layer = HERO_LAYER;
                changed = true;
            }
            if (changed || !m_framed) Frame();
        }
        // The character and the hat it wears fill the picture: the camera stands back by their height and breadth.
        var centre = m_character.Transform.Position + m_centre;
        float distance = m_radius * m_margin / MathF.Tan(m_fieldOfView * 0.5f * Mathf.Deg2Rad);
        var eye = centre + Vector3.Normalize(m_viewFrom) * distance;
        m_camera.Transform.SetPositionAndRotation(eye, Engine.Rotation.LookRotation(centre - eye));
    }

    void Frame()
    {
        var feet = m_character.Transform.Position;
        Bounds? all = null;
        foreach (var r in m_renderers)
        {
            if (!r.IsVisible) continue;
            var b = r.WorldBounds;
            all = all is { } a ? Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;
        }
        if (all is not { } box) return;
        m_framed = true;
        m_centre = box.Center - feet;
        var e = box.Extents;
        m_radius = MathF.Max(0.5f, MathF.Max(e.Y, MathF.Sqrt(e.X * e.X + e.Z * e.Z)));
    }
}
