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

    /// <summary>How far, in pixels, a coarser version's surface may stray from the true shape where it is drawn instead.</summary>
    public const float MaxStrayPixels = 0.5f;

    readonly Vector3[] m_positions;
    readonly Vector3[] m_normals;
    readonly Vector2[] m_uvs;
    readonly int[] m_indices;
    // Made on first use where merged: most merged scenery is never drawn at every detail.
    Lazy<MeshData> m_coarser;

    /// <param name="stray">How far its surface strays at most from the true shape it stands for (a sphere's facets from the sphere), in its own units.</param>
    /// <param name="coarser">The same shape in fewer triangles, straying further, for where it is drawn small.</param>
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, float stray = 0f, MeshData coarser = null)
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
        Stray = stray;
        if (coarser != null && coarser.Stray < stray) throw new ArgumentException("A coarser version cannot stray less than the mesh itself.");
        if (coarser != null) m_coarser = new Lazy<MeshData>(coarser);
    }

    public ReadOnlySpan<Vector3> Positions => m_positions;
    public ReadOnlySpan<Vector3> Normals => m_normals;
    public ReadOnlySpan<Vector2> Uvs => m_uvs;
    public ReadOnlySpan<int> Indices => m_indices;
    public int VertexCount => m_positions.Length;
    public int TriangleCount => m_indices.Length / 3;
    public Bounds Bounds { get; }

    /// <summary>How far its surface strays at most from the true shape, in its own units (0 for flat-sided shapes).</summary>
    public float Stray { get; }

    /// <summary>The same shape in fewer triangles, for where it is drawn small; null when there is none.</summary>
    public MeshData Coarser => m_coarser?.Value;

    /// <summary>
    /// The coarsest version of this shape that strays at most <see cref="MaxStrayPixels"/> from the true shape where
    /// one unit of the mesh's own space covers <paramref name="pixelsPerUnit"/> pixels: a sphere a few pixels across
    /// needs no more facets than a pixel shows, and the software renderer pays for every triangle.
    /// </summary>
    public MeshData ForPixelsPerUnit(float pixelsPerUnit) => CoarserBy(StepsForPixelsPerUnit(pixelsPerUnit));

    /// <summary>How many versions coarser than this one <see cref="ForPixelsPerUnit"/> goes.</summary>
    public int StepsForPixelsPerUnit(float pixelsPerUnit)
    {
        int steps = 0;
        for (var mesh = this; mesh.Coarser is { } coarser && coarser.Stray * pixelsPerUnit <= MaxStrayPixels; mesh = coarser) steps++;
        return steps;
    }

    /// <summary>The version <paramref name="steps"/> coarser than this one, or the coarsest there is.</summary>
    public MeshData CoarserBy(int steps)
    {
        var mesh = this;
        for (int i = 0; i < steps && mesh.Coarser is { } coarser; i++) mesh = coarser;
        return mesh;
    }

    /// <summary>
    /// One mesh of several, each placed by its matrix (normals turned by its inverse transpose): scenery that
    /// never moves apart is then drawn in one call instead of one per part. Where parts have coarser versions,
    /// so has the merged mesh: the same parts, each in its next coarser version.
    /// </summary>
    public static MeshData Merge(IReadOnlyList<(MeshData mesh, Matrix4x4 place)> parts)
    {
        int vertices = 0, indices = 0;
        float stray = 0f;
        bool coarser = false;
        foreach (var (mesh, place) in parts)
        {
            vertices += mesh.VertexCount;
            indices += mesh.m_indices.Length;
            stray = MathF.Max(stray, mesh.Stray * MaxScale(place));
            coarser |= mesh.m_coarser != null;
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
        var merged = new MeshData(p, n, uv, idx, stray);
        if (coarser)
        {
            var next = parts.Select(part => (part.mesh.Coarser ?? part.mesh, part.place)).ToArray();
            merged.m_coarser = new Lazy<MeshData>(() => Merge(next));
        }
        return merged;
    }

    /// <summary>The most a matrix stretches any length: the longest of its three axes.</summary>
    public static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
}
