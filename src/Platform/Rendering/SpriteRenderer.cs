using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A flat picture in its object's XY plane, facing -Z. The game is drawn without art files, so this draws a
/// rectangle of <see cref="Size"/> in its material, tinted by the sprite's own <see cref="Color"/>; the two
/// colours are separate, as on a sprite renderer, so a fade of one leaves the other alone.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    // The built-in plane is 10 x 10 on XZ facing +Y: scaled to the sprite's size and turned to face -Z.
    static readonly Matrix4x4 s_planeToSprite = Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f);

    public Color Color { get; set; } = Color.White;

    /// <summary>Width (along X) and height (along Y) in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    protected override Material CreateDefaultMaterial() => new(Color.White, "Sprite");

    internal Matrix4x4 PlaneToWorld => Matrix4x4.CreateScale(Size.X, 1f, Size.Y) * s_planeToSprite * Transform.LocalToWorld;

    public override Bounds WorldBounds => Bounds.Transformed(PrimitiveMeshes.LocalBounds(PrimitiveKind.Plane), PlaneToWorld);
}
