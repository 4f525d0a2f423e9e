namespace Engine.Rendering;

/// <summary>
/// A mesh with named blend shapes, each with a weight from 0 to 100. This engine has no skinning: the weights
/// are kept and read back, and the mesh is drawn in its base shape.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    readonly List<string> m_shapeNames = new();
    readonly List<float> m_weights = new();

    public PrimitiveKind Primitive { get; set; } = PrimitiveKind.Box;

    /// <summary>A mesh of its own drawn instead of <see cref="Primitive"/>; null for the primitive.</summary>
    public MeshData Mesh { get; set; }

    public int BlendShapeCount => m_shapeNames.Count;

    /// <summary>Adds a shape at weight 0; its index is the count before.</summary>
    public void AddBlendShape(string name)
    {
        m_shapeNames.Add(name ?? "");
        m_weights.Add(0f);
    }

    public string GetBlendShapeName(int index) => index >= 0 && index < m_shapeNames.Count ? m_shapeNames[index] : null;

    public float GetBlendShapeWeight(int index) => index >= 0 && index < m_weights.Count ? m_weights[index] : 0f;

    /// <summary>An index outside the shapes changes nothing.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= 0 && index < m_weights.Count) m_weights[index] = weight;
    }

    protected override Material CreateDefaultMaterial() => new(Color.White, "Default");

    public override Bounds WorldBounds => Bounds.Transformed(Mesh?.Bounds ?? PrimitiveMeshes.LocalBounds(Primitive), Transform.LocalToWorld);
}
