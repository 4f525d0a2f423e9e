using System.Numerics;

namespace Engine.Rendering;

/// <summary>One entry of a draw list: what is drawn, where, in which colour and pass.</summary>
public sealed class DrawItem
{
    public DrawKind Kind { get; internal set; }
    public Renderer Renderer { get; internal set; }
    /// <summary>The mesh, for <see cref="DrawKind.Mesh"/>.</summary>
    public PrimitiveKind Primitive { get; internal set; }
    /// <summary>The renderer's own mesh, drawn instead of <see cref="Primitive"/> when set.</summary>
    public MeshData Mesh { get; internal set; }
    /// <summary>Object to world, for meshes.</summary>
    public Matrix4x4 World { get; internal set; }
    public Material Material { get; internal set; }
    /// <summary>The colour drawn: the material's colour with its alpha times "_Transparency", times the tint.</summary>
    public Color Color { get; internal set; }
    /// <summary>What the renderer multiplies its material's colour by (a sprite's own colour); white for the others.</summary>
    public Color Tint { get; internal set; } = Color.White;
    public float Transparency { get; internal set; }
    public int Queue { get; internal set; }
    /// <summary>Drawn in the blended pass, back to front.</summary>
    public bool Blended { get; internal set; }
    /// <summary>Distance in front of the camera of the centre of what is drawn.</summary>
    public float Depth { get; internal set; }
    public int SortingOrder { get; internal set; }
    internal int Order;
    /// <summary>For a flat level layer below the eye (a floor, a road on it), the height of its top; NaN for the rest.</summary>
    internal float LayerTop;

    public string Name => Renderer?.Name;

    public override string ToString() => $"{Kind} {Name} {(Blended ? "blended" : "opaque")} q{Queue} d{Depth:0.##} {Color}";
}
