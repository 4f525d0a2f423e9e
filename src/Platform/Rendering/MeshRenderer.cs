namespace Engine.Rendering;

/// <summary>Draws one of the built-in meshes with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveKind Primitive { get; set; } = PrimitiveKind.Box;

    protected override Material CreateDefaultMaterial() => new(Color.White, "Default");

    public override Bounds WorldBounds => Bounds.Transformed(PrimitiveMeshes.LocalBounds(Primitive), Transform.LocalToWorld);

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
