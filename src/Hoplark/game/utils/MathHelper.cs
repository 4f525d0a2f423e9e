/*
 * Pure functions apart from MoveInCircle, which reads the frame time. Units differ by group:
 * AngleBetween, NormalizeAngle, ClampAngle and RoundRotation2D work in degrees, while the circle
 * helpers and RotateByAngle take or return radians. The 2D circle helpers work in the XY plane and
 * the 3D ones in XZ, with the remaining coordinate set to 0.
 */
using System.Numerics;
using Engine;

/// <summary>Small math helpers for scenes: mapping, angles in degrees (radians where named), circles and nearest points.</summary>
public static class MathHelper
{
    const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// The input range must not be empty, since its width is the divisor. Mapping 15 from 0..10 to
    /// 0..1 gives 1.5; MapFloatClamped holds that at 1.
    /// </summary>
    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>
    /// Expects outMin not to exceed outMax, as the bounds are compared in that order.
    /// </summary>
    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        float v = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        if (v < outMin) v = outMin;
        if (v > outMax) v = outMax;
        return v;
    }

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>
    /// Multiplies n times, so the cost grows with n. Overflow wraps silently, and n = 0 gives 1 for
    /// any A.
    /// </summary>
    public static long LongPower(long A, ulong n)
    {
        long result = 1;
        for (ulong i = 0; i < n; i++) result = unchecked(result * A);
        return result;
    }

    static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        double lengths = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN.
        double cos = Math.Clamp(Vector2.Dot(a, b) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * 180.0 / Math.PI);
    }

    /// <summary>
    /// Angle of the line from vec1 to vec2 against +X, from -180 to 180. From (0, 0) to (0, -1) the
    /// unsigned 90 becomes -90.
    /// </summary>
    public static float AngleBetween(Vector2 vec1, Vector2 vec2)
    {
        float angle = UnsignedAngle(Vector2.UnitX, vec2 - vec1);
        return vec2.Y < vec1.Y ? -angle : angle;
    }

    public static float AngleBetween3D(Vector3 vec1, Vector3 vec2)
    {
        float angle = UnsignedAngle(Vector2.UnitX, new Vector2(vec2.X - vec1.X, vec2.Y - vec1.Y));
        return vec2.Z < vec1.Z ? -angle : angle;
    }

    /// <summary>The unit direction from one point to another; zero when the points coincide.</summary>
    public static Vector3 DirectionTo(Vector3 from, Vector3 target)
    {
        var d = target - from;
        float length = d.Length();
        return length > 0f ? d / length : Vector3.Zero;
    }

    public static Vector3 PerpendicularVector2D(Vector3 vector, bool left = true) =>
        left ? new Vector3(vector.Y, -vector.X, 0f) : new Vector3(-vector.Y, vector.X, 0f);

    public static Vector3 RotateDirectionByAngle(Vector3 direction, float angle) =>
        Vector3.Transform(direction, Rotation.AngleAxis(angle, Vector3.UnitZ));

    public static Quaternion LookAt2D(Vector3 from, Vector3 target) =>
        Rotation.Euler(0f, 0f, MathF.Atan2(from.Y - target.Y, from.X - target.X) * Rad2Deg - 90f);

    /// <summary>
    /// In radians from -π to π, the unit that MoveInCircle and PointOnCircle expect.
    /// </summary>
    public static float AngleOnCircle(Vector2 circleCenter, Vector2 pointOnCircle) =>
        MathF.Atan2(pointOnCircle.Y - circleCenter.Y, pointOnCircle.X - circleCenter.X);

    public static float AngleOnCircle3D(Vector3 circleCenter, Vector3 point) =>
        MathF.Atan2(point.Z - circleCenter.Z, point.X - circleCenter.X);

    /// <summary>
    /// Advances by one frame only and stores nothing, so the caller must carry the angle forward
    /// between calls.
    /// </summary>
    public static Vector3 MoveInCircle(Vector3 circleCenter, float radius, float angleOnCircle, float angularVelocity, bool clockWise = false)
    {
        float a = angleOnCircle + (clockWise ? -1f : 1f) * angularVelocity * Time.Delta;
        return new Vector3(circleCenter.X + MathF.Cos(a) * radius, circleCenter.Y + MathF.Sin(a) * radius, 0f);
    }

    public static Vector3 MoveInCircleByAngle3D(Vector3 circleCenter, float startAngle, float angle)
    {
        float a = startAngle + angle;
        return new Vector3(circleCenter.X + MathF.Cos(a), 0f, circleCenter.Z + MathF.Sin(a));
    }

    /// <summary>
    /// There is no radius parameter: the point lies at distance 1 from the centre.
    /// </summary>
    public static Vector3 PointOnCircle(Vector3 circleCenter, float angle) =>
        new(circleCenter.X + MathF.Cos(angle), circleCenter.Y + MathF.Sin(angle), 0f);

    public static Vector3 PointOnCircle3D(Vector3 circleCenter, float angle) =>
        new(circleCenter.X + MathF.Cos(angle), 0f, circleCenter.Z + MathF.Sin(angle));

    /// <summary>
    /// Keeps only the XZ heading: the result has length 1 and Y 0 whatever the input's length. A
    /// zero vector is treated as pointing along +X.
    /// </summary>
    public static Vector3 RotateByAngle(Vector3 vector, float angle)
    {
        float a = MathF.Atan2(vector.Z, vector.X) + angle;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>The nearest transform strictly nearer than <paramref name="maxDistance"/>; the first on a tie; none when none qualifies.</summary>
    public static Transform GetClosest(Vector3 referencePoint, IEnumerable<Transform> objects, float maxDistance = float.PositiveInfinity)
    {
        Transform best = null;
        float bestDistance = maxDistance;
        if (objects == null) return null;
        foreach (var t in objects)
        {
            if (t == null) continue;
            float d = Vector3.Distance(referencePoint, t.Position);
            if (d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }

    public static Vector3 GetClosest(Vector3 referencePoint, Vector3[] objects)
    {
        // Negative infinity in every coordinate is the answer for a null or empty array, so
        // callers must check for it.
        var best = new Vector3(float.NegativeInfinity);
        float bestDistance = float.PositiveInfinity;
        if (objects == null) return best;
        foreach (var p in objects)
        {
            // Squared distances keep the same order and save a square root; on a tie the first
            // point wins.
            float d = Vector3.DistanceSquared(referencePoint, p);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// Result lies in 0 up to but not including 360. The remainder keeps its sign, so -30 needs 360
    /// added to give 330.
    /// </summary>
    public static float NormalizeAngle(float eulerAngle)
    {
        float a = eulerAngle % 360f;
        if (a < 0f) a += 360f;
        // A tiny negative angle plus 360 can round to exactly 360, which is folded back to 0.
        return a >= 360f ? 0f : a;
    }

    /// <summary>
    /// Shifts the range by whole turns to the copy around the angle, then clamps. For 300 with
    /// -30..30, k is 360, the range becomes 330..390 and the result is 330, not brought back under
    /// 360.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        int k = (int)MathF.Floor((angle - ((min + max) / 2f - 180f)) / 360f) * 360;
        return Mathf.Clamp(angle, k + min, k + max);
    }

    /// <summary>
    /// Keeps only the Z turn. With a precision of 45, 50 lies between 45 and 90 and becomes 45; an
    /// exact half goes up. The precision must not be zero, as it is a divisor.
    /// </summary>
    public static Quaternion RoundRotation2D(Quaternion rotation, float anglePrecision)
    {
        float z = NormalizeAngle(Rotation.ToEuler(rotation).Z);
        float lo = MathF.Floor(z / anglePrecision) * anglePrecision;
        float hi = MathF.Ceiling(z / anglePrecision) * anglePrecision;
        return Rotation.Euler(0f, 0f, MathF.Abs(lo - z) < MathF.Abs(hi - z) ? lo : hi);
    }
}
