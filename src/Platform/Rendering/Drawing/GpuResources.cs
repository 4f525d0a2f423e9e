using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Rendering.Drawing;

/// <summary>The GPU copies of the built-in meshes, generated textures and render targets, made on first use.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // The copies are held in classes, not as the back end's structs: a dictionary of a value type is
    // compiled when first used, on the first frame's path; one of classes shares code compiled ahead.
    sealed class GpuMesh(Raylib_cs.Mesh mesh) { public readonly Raylib_cs.Mesh Mesh = mesh; }
    internal sealed class GpuTexture(Texture2D gpu, int version) { public readonly Texture2D Gpu = gpu; public int Version = version; }
    sealed class GpuTarget(RenderTexture2D gpu) { public readonly RenderTexture2D Gpu = gpu; }

    readonly Dictionary<MeshData, GpuMesh> m_own = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture, GpuTexture> m_textures = new();
    readonly Dictionary<RenderTexture, GpuTarget> m_targets = new();
    Texture2D? m_softDot;

    /// <summary>The GPU copy of a mesh (a built-in one, or a renderer's own), uploaded on first use and kept while the window is open.</summary>
    public Raylib_cs.Mesh Mesh(MeshData data)
    {
        if (!m_own.TryGetValue(data, out var mesh)) m_own[data] = mesh = new GpuMesh(Upload(data));
        return mesh.Mesh;
    }

    /// <summary>Flips Z into the back end's right-handed space; the flip reverses winding, so triangles are turned back.</summary>
    static Raylib_cs.Mesh Upload(MeshData data)
    {
        if (data.VertexCount > MeshData.MaxVertices) throw new ArgumentException($"A mesh of {data.VertexCount} vertices is more than 16-bit indices reach.");
        var mesh = new Raylib_cs.Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            v[i] = Flip(data.Positions[i]);
            n[i] = Flip(data.Normals[i]);
            uv[i] = data.Uvs[i];
        }
        var src = data.Indices;
        for (int t = 0; t < src.Length; t += 3)
        {
            idx[t] = (ushort)src[t];
            idx[t + 1] = (ushort)src[t + 2];
            idx[t + 2] = (ushort)src[t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        // Drawn from its buffers alone: the vertices' CPU copies are never read again (the mesh's data stays with
        // its MeshData). The indices stay, since the back end draws a mesh as indexed only while they are set.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        return mesh;
    }

    public static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Copies a render texture of the screen's size onto the screen texel for pixel, without blending: what
    /// was drawn into it comes out exactly as if drawn on the screen.
    /// </summary>
    public static void CopyUpright(RenderTexture2D target, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: a negative height copies them upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public static RColor ToBytes(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>The GPU copy of a generated texture, uploaded again after it changed.</summary>
    public Texture2D Texture(Texture texture)
    {
        if (m_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        var pixels = new RColor[texture.Width * texture.Height];
        var src = texture.Pixels;
        for (int i = 0; i < pixels.Length; i++) pixels[i] = ToBytes(src[i]);
        Texture2D gpu;
        if (entry != null)
        {
            gpu = entry.Gpu;
        }
        else
        {
            gpu = NewTexture(texture.Width, texture.Height,
                texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        Raylib.UpdateTexture<RColor>(gpu, pixels);
        if (entry != null) entry.Version = texture.Version;
        else m_textures[texture] = new GpuTexture(gpu, texture.Version);
        return gpu;
    }

    /// <summary>An empty GPU texture of that size, filtered and wrapped so, for pixels uploaded into it.</summary>
    public static Texture2D NewTexture(int width, int height, TextureFilter filter, TextureWrap wrap)
    {
        var image = Raylib.GenImageColor(width, height, RColor.White);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu, filter);
        Raylib.SetTextureWrap(gpu, wrap);
        return gpu;
    }

    /// <summary>
    /// A render texture of colour alone, for pictures only copied and blended (the UI's layers): the back
    /// end's own gives every target a depth buffer as big as its picture, which nothing drawn there reads.
    /// Where the driver will not take a target without one, the back end's.
    /// </summary>
    public static RenderTexture2D ColourTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Raylib.LoadRenderTexture(width, height);
        // As the back end makes its own: the same texture, the framebuffer bound while it is put together.
        Rlgl.EnableFramebuffer(framebuffer);
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (complete) return new RenderTexture2D { Id = framebuffer, Texture = texture };
        Rlgl.UnloadTexture(texture.Id);
        Rlgl.UnloadFramebuffer(framebuffer);
        return Raylib.LoadRenderTexture(width, height);
    }

    public Texture2D SoftDot => m_softDot ??= Texture(Rendering.Texture.SoftDot(64));

    /// <summary>The GPU target of a render texture, <paramref name="made"/> when new (empty); a released one is freed and made again if drawn into.</summary>
    public RenderTexture2D Target(RenderTexture rt, out bool made)
    {
        made = false;
        if (m_targets.TryGetValue(rt, out var held))
        {
            if (!rt.IsReleased) return held.Gpu;
            Raylib.UnloadRenderTexture(held.Gpu);
            m_targets.Remove(rt);
        }
        rt.Revive();
        var gpu = Raylib.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height));
        Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        m_targets[rt] = new GpuTarget(gpu);
        rt.Handle = gpu;
        made = true;
        return gpu;
    }

    /// <summary>The picture of a render texture drawn so far, if it has one.</summary>
    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D gpu)
    {
        bool held = m_targets.TryGetValue(rt, out var target) && !rt.IsReleased;
        gpu = target?.Gpu ?? default;
        return held;
    }

    /// <summary>Frees targets whose render textures were released.</summary>
    public void DropReleased()
    {
        List<RenderTexture> gone = null;
        foreach (var kv in m_targets)
            if (kv.Key.IsReleased) (gone ??= new()).Add(kv.Key);
        if (gone == null) return;
        foreach (var rt in gone)
        {
            Raylib.UnloadRenderTexture(m_targets[rt].Gpu);
            m_targets.Remove(rt);
            rt.Handle = null;
        }
    }

    public void Dispose()
    {
        foreach (var mesh in m_own.Values) Raylib.UnloadMesh(mesh.Mesh);
        m_own.Clear();
        foreach (var t in m_textures.Values) Raylib.UnloadTexture(t.Gpu);
        foreach (var t in m_targets.Values) Raylib.UnloadRenderTexture(t.Gpu);
        m_textures.Clear();
        m_targets.Clear();
    }
}
