/*
 * Tests a disc against points and other 2D volumes, using a centre and radius derived from the
 * transform on each call.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A disc of <see cref="Radius"/> (local units, scaled by the larger of the X and Y scales).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal float WorldRadius => Radius * MathF.Max(WorldScale.X, WorldScale.Y);

    internal override Vector2 ClosestPoint(Vector2 point)
    {
        var d = point - WorldCenter;
        float length = d.Length();
        // With a non-negative radius, a point at the centre returns here before the division by
        // zero length.
        return length <= WorldRadius ? point : WorldCenter + d / length * WorldRadius;
    }

    internal override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D circle)
            return Vector2.DistanceSquared(WorldCenter, circle.WorldCenter) <= (WorldRadius + circle.WorldRadius) * (WorldRadius + circle.WorldRadius);
        // Any other shape only has to supply its point nearest this centre; a box's Overlaps ends
        // up here too.
        return Vector2.DistanceSquared(other.ClosestPoint(WorldCenter), WorldCenter) <= WorldRadius * WorldRadius;
    }
}
