namespace Engine.Rendering;

/// <summary>
/// Something the camera draws. A renderer has shared materials and, once <see cref="Material"/> or
/// <see cref="Materials"/> is read, its own copies, so changing one object's look leaves the others alone.
/// </summary>
public abstract class Renderer : Component
{
    internal bool m_registered;
    internal int m_registrationOrder;
    Material[] m_shared;
    bool m_instanced;

    /// <summary>The material a new renderer of this kind starts with.</summary>
    protected abstract Material CreateDefaultMaterial();

    Material[] Shared => m_shared ??= [CreateDefaultMaterial()];

    public Material SharedMaterial
    {
        get => Shared.Length > 0 ? Shared[0] : null;
        set
        {
            m_shared = value == null ? [] : [value];
            m_instanced = false;
        }
    }

    public Material[] SharedMaterials
    {
        get => (Material[])Shared.Clone();
        set
        {
            m_shared = value == null ? [] : (Material[])value.Clone();
            m_instanced = false;
        }
    }

    /// <summary>The first material, this renderer's own copy.</summary>
    public Material Material
    {
        get
        {
            Instance();
            return Shared.Length > 0 ? Shared[0] : null;
        }
        set
        {
            SharedMaterial = value;
            m_instanced = true;
        }
    }

    /// <summary>All materials, this renderer's own copies.</summary>
    public Material[] Materials
    {
        get
        {
            Instance();
            return (Material[])Shared.Clone();
        }
        set
        {
            SharedMaterials = value;
            m_instanced = true;
        }
    }

    /// <summary>The material drawn (the first), without making a copy.</summary>
    public Material DrawMaterial => Shared.Length > 0 ? Shared[0] : null;

    void Instance()
    {
        if (m_instanced) return;
        m_instanced = true;
        var s = Shared;
        for (int i = 0; i < s.Length; i++)
            if (s[i] != null) s[i] = new Material(s[i]) { Name = s[i].Name + " (Instance)" };
    }

    /// <summary>Order among renderers of the same queue and depth; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The world box around what it draws.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Whether there is anything to draw this frame.</summary>
    public virtual bool HasGeometry => true;

    public bool IsVisible => IsActiveAndEnabled && HasGeometry;

    protected internal override void OnEnabled() => RenderSettings.Of(SceneObject.Loop).Add(this);
    protected internal override void OnDisabled() => RenderSettings.Of(SceneObject.Loop).Remove(this);
    protected internal override void OnDestroyed() => RenderSettings.Of(SceneObject.Loop).Remove(this);
}
