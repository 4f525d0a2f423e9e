using System.Numerics;

namespace Engine.Physics;

/// <summary>What the world tracks for two colliders whose shapes Jitter keeps in contact.</summary>
internal sealed class ContactPair
{
    public Collider A;      // the collider of Jitter's first body
    public Collider B;
    public readonly Contact ForA = new();
    public readonly Contact ForB = new();
    public Vector3 ImpulseOnA;  // summed over the substeps of one step
    public float NormalImpulse;
    public bool Touching;       // touched during the last reported step
    public bool Seen;           // Jitter still holds the pair after this step

    public void Reset(Collider a, Collider b)
    {
        A = a;
        B = b;
        ImpulseOnA = default;
        NormalImpulse = 0;
        Touching = false;
        Seen = false;
        ForA.ThisCollider = a; ForA.Collider = b;
        ForB.ThisCollider = b; ForB.Collider = a;
        ForA.m_points.Clear();
        ForB.m_points.Clear();
    }
}
