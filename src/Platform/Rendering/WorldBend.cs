using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The world bend the lit shader applies to every vertex: past <c>Falloff</c> units ahead of the origin
/// along +Z, a point at distance d beyond it moves by <c>Amount</c> × d² (x sideways, y up). The window's
/// vertex shader computes the same formula; this copy keeps it testable and lets culling follow it.
/// </summary>
public readonly record struct WorldBend(Vector4 Amount, Vector4 Origin, float Falloff)
{
    public const string AmountName = "_BendAmount";
    public const string OriginName = "_BendOrigin";
    public const string FalloffName = "_BendFalloff";

    public bool IsFlat => Amount.X == 0f && Amount.Y == 0f;

    /// <summary>
    /// Only what the formula reads: the origin's depth, not where it stands across. Two bends that bend every
    /// point alike compare equal, so an origin that sways sideways or up and down draws nothing again.
    /// </summary>
    public WorldBend AsDrawn => this with { Origin = new Vector4(0f, 0f, Origin.Z, 0f) };

    public Vector3 Apply(Vector3 world)
    {
        float d = MathF.Max(0f, world.Z - Origin.Z - MathF.Max(0f, Falloff));
        float d2 = d * d;
        return new Vector3(world.X + Amount.X * d2, world.Y + Amount.Y * d2, world.Z);
    }
}
