using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles of a mesh in the object's own space (left-handed, +Z forward). Each triangle's
/// cross(b − a, c − a) points out of the surface.
/// </summary>
public sealed class MeshData
{
    /// <summary>The most vertices a mesh can have to be drawn: its indices are 16-bit.</summary>
    public const int MaxVertices = 65535;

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

    /// <summary>
    /// One mesh of several, each placed by its matrix (normals turned by its inverse transpose): scenery that
    /// never moves apart is then drawn in one call instead of one per part.
    /// </summary>
    public static MeshData Merge(IReadOnlyList<(MeshData mesh, Matrix4x4 place)> parts)
    {
        int vertices = 0, indices = 0;
        foreach (var (mesh, _) in parts)
        {
            vertices += mesh.VertexCount;
            indices += mesh.m_indices.Length;
        }
        var p = new Vector3[vertices];
        var n = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int v = 0, k = 0;
        foreach (var (mesh, place) in parts)
        {
            var normals = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : place;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                p[v + i] = Vector3.Transform(mesh.m_positions[i], place);
                n[v + i] = Mathf.SafeNormalize(Vector3.TransformNormal(mesh.m_normals[i], normals));
                uv[v + i] = mesh.m_uvs[i];
            }
            foreach (int i in mesh.m_indices) idx[k++] = v + i;
            v += mesh.VertexCount;
        }
        return new MeshData(p, n, uv, idx);
    }
}
