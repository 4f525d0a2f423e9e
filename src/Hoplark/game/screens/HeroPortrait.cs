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
    PlayerHatSpawner m_hats;
    SceneObject m_hatSeen;
    bool m_layersDirty = true;
    Vector3 m_centre;
    float m_radius = 1.3f;
    bool m_framed;
    readonly List<Renderer> m_renderers = new();

    public Camera PortraitCamera => m_camera;
    public PlayerCharacter Character => m_character;

    protected override void OnWake() => GameplayEvents.HatChanged += MarkDirty;

    protected override void OnEnabled()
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

    protected override void OnDisabled()
    {
        if (m_camera != null && !m_camera.IsDestroyed) m_camera.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.HatChanged -= MarkDirty;
        if (m_camera != null && !m_camera.IsDestroyed) SceneObject.Destroy(m_camera.SceneObject);
        m_texture?.Release();
    }

    // A new hat is put on by another handler of the same event: its renderers are layered late in the frame.
    void MarkDirty() => m_layersDirty = true;

    protected override void OnLateUpdate() => Place();

    void Place()
    {
        if (m_character == null || m_character.IsDestroyed)
        {
            m_character = SceneObject.FindFirstOfType<PlayerCharacter>();
            m_hats = m_character?.SceneObject.GetComponentInChildren<PlayerHatSpawner>();
            m_layersDirty = true;
        }
        if (m_character == null || m_camera == null) return;
        // The spawner also puts a hat on without the hat event (when it starts): a new hat is layered at once,
        // not a few frames later, which on a slow machine left the hero hatless for seconds.
        if (m_hats != null && !ReferenceEquals(m_hats.CurrentHat, m_hatSeen))
        {
            m_hatSeen = m_hats.CurrentHat;
            m_layersDirty = true;
        }
        // A hat can be put on by more than the hat event (a settings update, the spawner's own start): look again now and then.
        if (m_layersDirty || Time.FrameCount % 15 == 0)
        {
            // A new hat frames afresh; otherwise the frame only grows, so a pose that stands taller later
            // (after a run the character rises out of its crouch) keeps its hat in the picture.
            if (m_layersDirty) m_framed = false;
            m_layersDirty = false;
            m_character.SceneObject.GetComponentsInChildren(m_renderers, includeInactive: true);
            bool changed = false;
            foreach (var r in m_renderers)
            {
                if (r.SceneObject.Layer == HERO_LAYER) continue;
                r.SceneObject.Layer = HERO_LAYER;
                changed = true;
            }
            Frame(fresh: changed || !m_framed);
        }
        // The character and the hat it wears fill the picture: the camera stands back by their height and breadth.
        var centre = m_character.Transform.Position + m_centre;
        float distance = m_radius * m_margin / MathF.Tan(m_fieldOfView * 0.5f * Mathf.Deg2Rad);
        var eye = centre + Vector3.Normalize(m_viewFrom) * distance;
        m_camera.Transform.SetPositionAndRotation(eye, Engine.Rotation.LookRotation(centre - eye));
    }

    void Frame(bool fresh)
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
        var e = box.Extents;
        float height = MathF.Max(box.Max.Y - feet.Y, 2f * e.Y);
        float radius = MathF.Max(0.5f, MathF.Max(height / 2f, MathF.Sqrt(e.X * e.X + e.Z * e.Z)));
        m_radius = fresh ? radius : MathF.Max(m_radius, radius);
        m_framed = true;
        // The feet stand at the picture's foot, where the screen's hills are, whatever the hat's size.
        m_centre = new Vector3(box.Center.X - feet.X, m_radius * m_margin * FEET_AT_FOOT, box.Center.Z - feet.Z);
    }

    /// <summary>How far up from the feet the picture's centre is, as a share of its half height.</summary>
    const float FEET_AT_FOOT = 0.9f;
}
