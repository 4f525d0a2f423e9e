/*
 * Turns a radius, a full height and an axis into a Jitter capsule plus the rotation that lays it
 * along that axis. Setting any of the three requests a rebuild through GeometryChanged, and
 * CreatePrimitive then reads the current values.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule: <see cref="Height"/> is the full length, caps included, along <see cref="Direction"/>;
/// a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float m_radius = 0.5f;
    float m_height = 2f;
    CapsuleDirection m_direction = CapsuleDirection.Y;

    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => m_height;
        set
        {
            m_height = value;
            GeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => m_direction;
        set
        {
            m_direction = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion turn)
    {
        // Without this a mirrored axis would give a negative height, and the maximum of -3 and 1
        // would pick 1.
        scale = Vector3.Abs(scale);
        float along, across;
        switch (m_direction)
        {
            case CapsuleDirection.X:
                // The cross-section stays round, so the larger of the two sideways scales sets the
                // radius.
                along = scale.X; across = Math.Max(scale.Y, scale.Z);
                // The primitive runs along Y: turn Y onto X.
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
                break;
            case CapsuleDirection.Z:
                along = scale.Z; across = Math.Max(scale.X, scale.Y);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                along = scale.Y; across = Math.Max(scale.X, scale.Z);
                turn = Quaternion.Identity;
                break;
        }
        float r = Positive(m_radius * across);
        // Jitter wants the straight part without its caps: radius 0.5 and height 2 leave 1. The
        // caps follow the sideways scale, so the scaled radius is subtracted; doubling only that
        // scale leaves 0, a sphere.
        float length = Math.Max(0f, m_height * along - 2f * r);
        return new CapsuleShape(r, length);
    }
}
