/*
 * Checks the built-in meshes, their chains of coarser versions, merged meshes and the bending of
 * the world. Triangles are tested through AssertOutward, which compares corner order with the
 * vertex normals, and coarser versions through Inside, which measures a point against the exact
 * round shape. Each mesh links to the next coarser one through Coarser, ending in null, and Stray
 * bounds how far its surface lies from the true shape. ForPixelsPerUnit picks from that chain. The
 * bend tests check single points first, then the box that must hold all bent points.
 */
using System.Numerics;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveKind.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveKind.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveKind.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveKind.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveKind.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveKind.Torus, 1.2f, 1.2f, 0.2f)]
    public void Sizes_and_outward_triangles(PrimitiveKind kind, float x, float y, float z)
    {
        var mesh = PrimitiveMeshes.Get(kind);
        var size = mesh.Bounds.Size;
        // The torus lies in the XY plane: a ring radius of 0.5 and a tube of 0.1 give 2 x (0.5 +
        // 0.1) = 1.2 across and 2 x 0.1 = 0.2 deep.
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        AssertOutward(mesh, kind.ToString());
    }

    /// <summary>
    /// The cross product of two edges points to one side of the triangle depending on corner order:
    /// edges along +X and then +Y give +Z. A positive dot product with the summed normals of the
    /// three corners means that order and normals agree on which side is out. The name serves only
    /// the failure message.
    /// </summary>
    static void AssertOutward(MeshData mesh, string name)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var cross = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            Assert.True(Vector3.Dot(cross, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) > 0f, $"{name} triangle {i / 3} faces inwards");
        }
    }

    /// <summary>How far a point lies inside the true round shape the mesh stands for, negative outside (flat parts count as on it).</summary>
    static float Inside(PrimitiveKind kind, Vector3 p) => kind switch
    {
        PrimitiveKind.Sphere => 0.5f - p.Length(),
        PrimitiveKind.Capsule => 0.5f - Vector3.Distance(p, new Vector3(0f, Math.Clamp(p.Y, -0.5f, 0.5f), 0f)),
        PrimitiveKind.Cylinder => MathF.Abs(p.Y) > 0.9999f ? 0f : 0.5f - new Vector2(p.X, p.Z).Length(),
        PrimitiveKind.Torus => PrimitiveMeshes.TorusTube - new Vector2(new Vector2(p.X, p.Y).Length() - PrimitiveMeshes.TorusRadius, p.Z).Length(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData(PrimitiveKind.Sphere)]
    [InlineData(PrimitiveKind.Capsule)]
    [InlineData(PrimitiveKind.Cylinder)]
    [InlineData(PrimitiveKind.Torus)]
    public void Coarser_versions_have_far_fewer_triangles_and_stray_no_further_than_they_say(PrimitiveKind kind)
    {
        var finest = PrimitiveMeshes.Get(kind);
        int versions = 0;
        // Walks the chain from the finest mesh to the null at its end, counting the finest as
        // version 0.
        for (var mesh = finest; mesh != null; mesh = mesh.Coarser, versions++)
        {
            if (mesh.Coarser is { } coarser)
            {
                // Each step down must drop more than a fifth of the triangles and admit to a
                // larger stray, so that a coarser choice always saves work and the chain stays
                // sorted by error.
                Assert.True(coarser.TriangleCount < mesh.TriangleCount * 0.8f, $"{kind} version {versions + 1}: {coarser.TriangleCount} triangles after {mesh.TriangleCount}");
                Assert.True(coarser.Stray > mesh.Stray);
            }
            // Corners, edge middles and centre of every facet: where a flat facet on a curved surface lies furthest from it.
            var p = mesh.Positions;
            var idx = mesh.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                var (a, b, c) = (p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]);
                foreach (var q in (ReadOnlySpan<Vector3>)[a, (a + b) / 2f, (b + c) / 2f, (a + c) / 2f, (a + b + c) / 3f])
                    Assert.InRange(MathF.Abs(Inside(kind, q)), 0f, mesh.Stray + 1e-5f);
            }
            AssertOutward(mesh, $"{kind} version {versions}");
            // Each side of the box may move by the stray, which is 2 x stray along one axis; over
            // three axes the length of the difference is at most that times the square root of 3.
            Assert.True(Vector3.Distance(mesh.Bounds.Size, finest.Bounds.Size) <= 2f * mesh.Stray * MathF.Sqrt(3f) + 1e-4f);
        }
        // The finest mesh and five coarser ones, the same for all four round kinds. A box is exact
        // already and has no coarser version.
        Assert.Equal(6, versions);
        Assert.Null(PrimitiveMeshes.Get(PrimitiveKind.Box).Coarser);
    }

    [Fact]
    public void The_version_drawn_is_the_coarsest_that_strays_at_most_half_a_pixel()
    {
        var sphere = PrimitiveMeshes.Get(PrimitiveKind.Sphere);
        // At a very high density even a small stray covers too many pixels, so the finest mesh
        // comes back; at one pixel per unit the end of the chain is good enough.
        Assert.Same(sphere, sphere.ForPixelsPerUnit(100_000f));
        Assert.Null(sphere.ForPixelsPerUnit(1f).Coarser);
        Assert.Same(sphere, sphere.ForPixelsPerUnit(float.PositiveInfinity));
        // Growing by a tenth each time gives about 120 densities, evenly spread over five powers
        // of ten.
        for (float pixels = 1f; pixels < 100_000f; pixels *= 1.1f)
        {
            var drawn = sphere.ForPixelsPerUnit(pixels);
            // The finest mesh is exempt from the limit because there is nothing better to fall
            // back on.
            if (drawn != sphere) Assert.True(drawn.Stray * pixels <= MeshData.MaxStrayPixels, $"{pixels} px: strays {drawn.Stray * pixels} px");
            // The other half of the rule: the next coarser mesh must break the limit, or it should
            // have been picked.
            if (drawn.Coarser != null) Assert.True(drawn.Coarser.Stray * pixels > MeshData.MaxStrayPixels, $"{pixels} px: a coarser one would do");
        }
    }

    [Theory]
    [InlineData(-5f, 0f, 0f)]          // behind the origin: flat
    [InlineData(10f, 0f, 0f)]          // inside the falloff: flat
    [InlineData(20f, -0.5f, -0.01f)]   // 10 beyond the falloff: 100 x amount
    public void World_bend_curves_only_past_the_falloff(float z, float expectedX, float expectedY)
    {
        // The offset is the amount times the square of the depth past origin and falloff. At z =
        // 20 that depth is 20 + 2 - 12 = 10, so X moves by 100 x -0.005 = -0.5 and Y by 100 x
        // -0.0001 = -0.01. At z = 10 it is exactly 0.
        var bend = new WorldBend(new Vector4(-0.005f, -0.0001f, 0, 0), new Vector4(0, 0, -2, 0), 12f);
        var moved = bend.Apply(new Vector3(0, 0, z));
        Assert.Equal(expectedX, moved.X, 4);
        Assert.Equal(expectedY, moved.Y, 4);
        Assert.Equal(z, moved.Z);
    }

    [Fact]
    public void A_bent_box_holds_every_bent_point_of_the_box()
    {
        var bend = new WorldBend(new Vector4(-0.005f, -0.002f, 0, 0), new Vector4(0, 0, -2, 0), 12f);
        // A chunk's length: the offset grows faster than linearly along it, past what its bent corners reach.
        var box = Bounds.FromMinMax(new Vector3(-3f, 0f, 0f), new Vector3(3f, 2f, 60f));
        var bent = global::Engine.Rendering.Drawing.ScreenBounds.Bent(bend, box);
        // A fixed seed gives the same 2000 points on every run. At the far end, z = 60, the depth
        // past the falloff is 50, so X shifts by -12.5 and Y by -5.
        var rng = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            var p = Vector3.Lerp(box.Min, box.Max, new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()));
            var q = bend.Apply(p);
            Assert.True(q.X >= bent.Min.X - 1e-4f && q.X <= bent.Max.X + 1e-4f && q.Y >= bent.Min.Y - 1e-4f && q.Y <= bent.Max.Y + 1e-4f && q.Z >= bent.Min.Z && q.Z <= bent.Max.Z, $"{p} bends to {q}, outside {bent}");
        }
        // A default bend has no amount, and the box must come back exactly as it was.
        Assert.Equal(box, global::Engine.Rendering.Drawing.ScreenBounds.Bent(default, box));
    }

    [Fact]
    public void Merged_parts_stand_where_they_were_placed_with_normals_still_outward_and_unit_long()
    {
        var sphere = PrimitiveMeshes.Get(PrimitiveKind.Sphere);
        var box = PrimitiveMeshes.Get(PrimitiveKind.Box);
        // A squashed sphere: its normals must follow the inverse transpose, not the scale.
        var squash = Matrix4x4.CreateScale(4f, 0.5f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var lift = Matrix4x4.CreateTranslation(0f, 3f, -2f);

        // Vectors are multiplied from the left, so each part is scaled first and then moved: the
        // sphere ends up between x = 8 and x = 12, not stretched away from the origin.
        var merged = MeshData.Merge([(sphere, squash), (box, lift)]);

        Assert.Equal(sphere.VertexCount + box.VertexCount, merged.VertexCount);
        Assert.Equal(sphere.TriangleCount + box.TriangleCount, merged.TriangleCount);
        // The sphere gives the low Y, the high X and the high Z; the lifted box gives the other
        // three limits.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-0.5f, -0.25f, -2.5f), new Vector3(12f, 3.5f, 0.5f)).Size, merged.Bounds.Size);
        var p = merged.Positions;
        var n = merged.Normals;
        var idx = merged.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var cross = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            // A triangle with almost no area has no usable direction to compare.
            if (cross.LengthSquared() < 1e-12f) continue;   // the sphere's poles
            Assert.True(Vector3.Dot(cross, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) > 0f, $"triangle {i / 3} faces inwards");
        }
        // The inverse transpose changes a normal's length as well as its direction, so merging has
        // to normalise again.
        for (int i = 0; i < n.Length; i++) Assert.Equal(1f, n[i].Length(), 3);
        // The box's indices point at its own vertices, after the sphere's.
        Assert.Equal(sphere.VertexCount + box.Indices[0], idx[sphere.Indices.Length]);
        // Skipping the sphere's vertices leaves the box's, whose lowest X is still -0.5 because
        // its placement moves only Y and Z.
        Assert.Equal(new Vector3(-0.5f, 3f, -2f).X, p[sphere.VertexCount..].ToArray().Min(v => v.X), 4);

        // Its coarser versions are the sphere's, placed alike, beside the same box; it strays as far as the stretched sphere.
        Assert.Equal(sphere.Stray * 4f, merged.Stray, 5);
        // The error grows with the largest scale factor, 4 here. The box has no coarser version,
        // so it is repeated unchanged at each level.
        Assert.Equal(sphere.Coarser.TriangleCount + box.TriangleCount, merged.Coarser.TriangleCount);
        Assert.Equal(sphere.Coarser.Stray * 4f, merged.Coarser.Stray, 5);
        // The coarser sphere can fall short by its stray at either end, so the width shrinks by at
        // most twice that.
        Assert.InRange(merged.Bounds.Size.X - merged.Coarser.Bounds.Size.X, 0f, 2f * merged.Coarser.Stray);
        // When no part has a coarser version, neither does the merged mesh.
        Assert.Null(MeshData.Merge([(box, lift), (box, squash)]).Coarser);
    }
}
