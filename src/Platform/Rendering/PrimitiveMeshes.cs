using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The built-in meshes, made once per process. Box: unit cube. Sphere: diameter 1. Capsule and cylinder:
/// 2 high along Y and 1 wide. Plane: 10 x 10 on XZ facing +Y, split into a 10 x 10 grid so the world bend
/// can curve it. Torus: a ring of radius 0.5 with a tube of radius 0.1, in the XY plane, facing +Z.
/// The round ones come with coarser versions (<see cref="MeshData.Coarser"/>), for where they are drawn small.
/// </summary>
public static class PrimitiveMeshes
{
    public const float TorusRadius = 0.5f;
    public const float TorusTube = 0.1f;

    // Facets around a round mesh, finest first: each next version has a half to two thirds of the triangles.
    static readonly int[] s_slices = [28, 22, 16, 12, 9, 6];

    static readonly Lazy<MeshData>[] s_meshes =
    [
        new(BuildBox), new(() => Round(0, BuildSphere)), new(() => Round(0, BuildCapsule)), new(() => Round(0, BuildCylinder)), new(BuildPlane), new(() => Round(0, BuildTorus)),
    ];

    public static MeshData Get(PrimitiveKind kind) => s_meshes[(int)kind].Value;

    public static Bounds LocalBounds(PrimitiveKind kind) => Get(kind).Bounds;

    sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p);
            N.Add(Vector3.Normalize(n));
            U.Add(uv);
            return P.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            // Wind every triangle so its cross product points the way its vertex normals do.
            if (Vector3.Dot(cross, N[a] + N[b] + N[c]) < 0f) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        /// <summary>A surface turned around Y: each profile point is (radius, height, normal radius, normal height, v).</summary>
        public void Revolve(IReadOnlyList<(float r, float y, float nr, float ny, float v)> profile, int slices)
        {
            int start = P.Count;
            for (int j = 0; j < profile.Count; j++)
            {
                var (r, y, nr, ny, v) = profile[j];
                for (int i = 0; i <= slices; i++)
                {
                    float a = i / (float)slices * MathF.Tau;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    Vertex(new Vector3(r * c, y, r * s), new Vector3(nr * c, ny, nr * s), new Vector2(i / (float)slices, v));
                }
            }
            int row = slices + 1;
            for (int j = 0; j < profile.Count - 1; j++)
                for (int i = 0; i < slices; i++)
                {
                    int a = start + j * row + i;
                    Quad(a, a + 1, a + row + 1, a + row);
                }
        }

        public void Disc(float y, float radius, float normalY, int slices)
        {
            int centre = Vertex(new Vector3(0, y, 0), new Vector3(0, normalY, 0), new Vector2(0.5f, 0.5f));
            int first = P.Count;
            for (int i = 0; i <= slices; i++)
            {
                float a = i / (float)slices * MathF.Tau;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                Vertex(new Vector3(radius * c, y, radius * s), new Vector3(0, normalY, 0), new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
            }
            for (int i = 0; i < slices; i++) Triangle(centre, first + i, first + i + 1);
        }

        public MeshData Build(float stray, MeshData coarser) => new(P.ToArray(), N.ToArray(), U.ToArray(), I.ToArray(), stray, coarser);
    }

    static MeshData BuildBox()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int a1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int a2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int a3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(a0, a1, a2, a3);
        }
        return b.Build(0f, null);
    }

    static void Hemisphere(List<(float, float, float, float, float)> profile, float centreY, float from, float to, int stacks, float v0, float v1)
    {
        for (int j = 0; j <= stacks; j++)
        {
            float t = j / (float)stacks;
            float phi = from + (to - from) * t;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            profile.Add((0.5f * c, centreY + 0.5f * s, c, s, v0 + (v1 - v0) * t));
        }
    }

    /// <summary>The version of a round mesh with <c>s_slices[level]</c> facets around, and its coarser ones.</summary>
    static MeshData Round(int level, Func<int, MeshData, MeshData> build) =>
        build(s_slices[level], level + 1 < s_slices.Length ? Round(level + 1, build) : null);

    /// <summary>How far a chord of an arc of the given angle on a circle of the given radius lies inside it (a facet curved two ways: both added).</summary>
    static float Sagitta(float radius, float angle) => radius * (1f - MathF.Cos(angle * 0.5f));

    static MeshData BuildSphere(int slices, MeshData coarser)
    {
        // As many steps from pole to pole as half the way round (16 for the finest, as it always was).
        int stacks = slices == 28 ? 16 : slices / 2;
        var profile = new List<(float, float, float, float, float)>();
        Hemisphere(profile, 0f, -MathF.PI / 2, MathF.PI / 2, stacks, 0f, 1f);
        var b = new Builder();
        b.Revolve(profile, slices);
        return b.Build(Sagitta(0.5f, MathF.Tau / slices) + Sagitta(0.5f, MathF.PI / stacks), coarser);
    }

    static MeshData BuildCapsule(int slices, MeshData coarser)
    {
        int stacks = Math.Max(2, slices * 2 / 7);
        var profile = new List<(float, float, float, float, float)>();
        Hemisphere(profile, -0.5f, -MathF.PI / 2, 0f, stacks, 0f, 0.25f);
        Hemisphere(profile, 0.5f, 0f, MathF.PI / 2, stacks, 0.75f, 1f);
        var b = new Builder();
        b.Revolve(profile, slices);
        return b.Build(Sagitta(0.5f, MathF.Tau / slices) + Sagitta(0.5f, MathF.PI / 2 / stacks), coarser);
    }

    static MeshData BuildCylinder(int slices, MeshData coarser)
    {
        var b = new Builder();
        b.Revolve([(0.5f, -1f, 1f, 0f, 0f), (0.5f, 1f, 1f, 0f, 1f)], slices);
        b.Disc(1f, 0.5f, 1f, slices);
        b.Disc(-1f, 0.5f, -1f, slices);
        return b.Build(Sagitta(0.5f, MathF.Tau / slices), coarser);
    }

    static MeshData BuildPlane()
    {
        const int cells = 10;
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Vertex(new Vector3(x - cells / 2f, 0, z - cells / 2f), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build(0f, null);
    }

    static MeshData BuildTorus(int slices, MeshData coarser)
    {
        // 40 round the ring and 16 round the tube for the finest.
        int around = slices * 10 / 7, tube = Math.Max(4, slices * 4 / 7);
        var b = new Builder();
        for (int i = 0; i <= around; i++)
        {
            float u = i / (float)around * MathF.Tau;
            var dir = new Vector3(MathF.Cos(u), MathF.Sin(u), 0);
            for (int j = 0; j <= tube; j++)
            {
                float v = j / (float)tube * MathF.Tau;
                var n = dir * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                b.Vertex(dir * TorusRadius + n * TorusTube, n, new Vector2(i / (float)around, j / (float)tube));
            }
        }
        int row = tube + 1;
        for (int i = 0; i < around; i++)
            for (int j = 0; j < tube; j++)
            {
                int a = i * row + j;
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        return b.Build(Sagitta(TorusRadius + TorusTube, MathF.Tau / around) + Sagitta(TorusTube, MathF.Tau / tube), coarser);
    }
}
