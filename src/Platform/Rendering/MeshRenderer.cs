namespace Engine.Rendering;

/// <summary>Draws one of the built-in meshes, or a mesh of its own, with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveKind Primitive { get; set; } = PrimitiveKind.Box;

    /// <summary>A mesh of its own (merged scenery, say) drawn instead of <see cref="Primitive"/>; null for the primitive.</summary>
    public MeshData Mesh { get; set; }

    protected override Material CreateDefaultMaterial() => new(Color.White, "Default");

    public override Bounds WorldBounds => Bounds.Transformed(Mesh?.Bounds ?? PrimitiveMeshes.LocalBounds(Primitive), Transform.LocalToWorld);

    /// <summary>Adds an object with a mesh renderer of <paramref name="kind"/> in <paramref name="color"/>.</summary>
    public static MeshRenderer Create(string name, PrimitiveKind kind, Color color, Transform parent = null)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = kind;
        r.SharedMaterial = new Material(color, name);
        return r;
    }
}
