using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles of a mesh in the object's own space (left-handed, +Z forward). Each triangle's
/// cross(b − a, c − a) points out of the surface.
/// </summary>
public sealed class MeshData
{
    readonly Vector3[] m_positions;
    readonly Vector3[] m_normals;
    readonly Vector2[] m_uvs;
    readonly int[] m_indices;

    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != uvs.Length) throw new ArgumentException("Vertex arrays differ in length.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices are not whole triangles.");
        m_positions = positions;
        m_normals = normals;
        m_uvs = uvs;
        m_indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = positions.Length == 0 ? default : Bounds.FromMinMax(min, max);
    }

    public ReadOnlySpan<Vector3> Positions => m_positions;
    public ReadOnlySpan<Vector3> Normals => m_normals;
    public ReadOnlySpan<Vector2> Uvs => m_uvs;
    public ReadOnlySpan<int> Indices => m_indices;
    public int VertexCount => m_positions.Length;
    public int TriangleCount => m_indices.Length / 3;
    public Bounds Bounds { get; }
}
