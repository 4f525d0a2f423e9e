using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Between System.Numerics and Jitter's types; both use the same axes and quaternion convention.</summary>
internal static class Convert
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
