/*
 * Multiplies the size by the given scale to build a Jitter box, and requests a rebuild whenever
 * the size is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 m_size = Vector3.One;

    public Vector3 Size
    {
        get => m_size;
        set
        {
            m_size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        // Sign is dropped and zero becomes 0.0001: size 2 at scale -3 gives an edge of 6.
        return new BoxShape(Positive(m_size.X * scale.X), Positive(m_size.Y * scale.Y), Positive(m_size.Z * scale.Z));
    }
}
