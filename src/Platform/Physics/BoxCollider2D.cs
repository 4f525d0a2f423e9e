/*
 * Tests an axis-aligned rectangle whose centre and half extents are worked out from the transform
 * on every call, so nothing needs refreshing after a move.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>An upright rectangle of <see cref="Size"/> (local units) around the collider's centre.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal Vector2 HalfExtents => Size * WorldScale * 0.5f;

    internal override Vector2 ClosestPoint(Vector2 point) =>
        Vector2.Clamp(point, WorldCenter - HalfExtents, WorldCenter + HalfExtents);

    internal override bool Overlaps(Collider2D other)
    {
        if (other is BoxCollider2D box)
        {
            var d = Vector2.Abs(WorldCenter - box.WorldCenter);
            var reach = HalfExtents + box.HalfExtents;
            // Touching edges count: half widths 1 and 0.5 still meet at distance 1.5.
            return d.X <= reach.X && d.Y <= reach.Y;
        }
        // The other shape must settle this itself; handing it back would recurse endlessly.
        return other.Overlaps(this);
    }
}
