using Engine;

/// <summary>Stands in for a skinned mesh's blend shapes: a set of named shapes, each with a weight from 0 to 100.</summary>
public sealed class BlendShapeMesh : Component
{
    public List<string> m_shapeNames = new();
    readonly Dictionary<int, float> m_weights = new();

    public int blendShapeCount => m_shapeNames.Count;

    public float GetBlendShapeWeight(int index) => m_weights.TryGetValue(index, out var w) ? w : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= 0 && index < m_shapeNames.Count) m_weights[index] = weight;
    }
}
