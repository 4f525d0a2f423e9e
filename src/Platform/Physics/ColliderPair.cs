/*
 * Gives two colliders one key whichever way round they are passed, so a pair can be looked up from
 * either side.
 */
namespace Engine.Physics;

/// <summary>Two colliders in a fixed order (lower id first), for overlap bookkeeping.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider A;
    public readonly Collider B;

    public ColliderPair(Collider x, Collider y)
    {
        // Ids 7 and 3 give A = 3, B = 7 in both orders.
        if (x.m_id <= y.m_id) { A = x; B = y; }
        else { A = y; B = x; }
    }

    public bool Contains(Collider c) => A == c || B == c;
    public bool Equals(ColliderPair other) => A == other.A && B == other.B;
    public override bool Equals(object obj) => obj is ColliderPair p && Equals(p);
    /// <summary>
    /// Ids are readonly, so the hash stays stable.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(A.m_id, B.m_id);
}
