/*
 * Stores a chain of cubic Bezier segments and evaluates points, directions and lengths along it.
 * Editing goes through SetControlPoint, SetControlPointMode, Loop and AddPointAtIndex, which
 * finish with EnforceMode so that the handles around an anchor obey its mode. GetPoint maps a
 * parameter from 0 to 1 onto one segment, optionally through m_segmentDistribution so that equal
 * steps cover roughly equal shares of length. CalculateDistribution fills that table on wake, and
 * it must run again after the points change for the shares to match the new shape.
 */
using System.Numerics;
using Engine;

namespace TLGameplay;

/// <summary>A chain of cubic Bezier segments with control-point modes, evaluated by parameter or evenly by length.</summary>
public sealed class Spline : Component
{
    public enum BezierControlPointMode { Free = 0, Aligned = 1, Mirrored = 2 }

    /// <summary>
    /// Every third point (0, 3, 6...) is an anchor and the two between are handles, so n segments
    /// need 3n + 1 points, kept in local space.
    /// </summary>
    public List<Vector3> m_points = new();
    /// <summary>
    /// Holds one mode per anchor, that is CurveCount + 1 entries.
    /// </summary>
    public BezierControlPointMode[] m_modes = Array.Empty<BezierControlPointMode>();
    public bool m_loop;
    public bool m_distributedEvaluation;
    public bool m_isInWorldSpace;
    public bool m_showDirection;
    public Color m_directionColour = new(0f, 1f, 0f, 1f);
    public int m_stepsPerCurve = 10;
    public float m_directionScale = 0.5f;
    public bool m_renderWhenNotSelected;
    /// <summary>
    /// Each segment's share of the total length, in order.
    /// </summary>
    public float[] m_segmentDistribution = Array.Empty<float>();

    public int ControlPointCount => m_points.Count;
    /// <summary>
    /// Four points make one segment and seven make two; fewer than four, even none, give 0.
    /// </summary>
    public int CurveCount => (m_points.Count - 1) / 3;
    /// <summary>
    /// Replacing the list leaves m_modes and the length shares as they were, so the caller must
    /// bring both into line.
    /// </summary>
    public List<Vector3> Points { get => m_points; set => m_points = value ?? new List<Vector3>(); }

    public bool ShowDirection() => m_showDirection;
    public Color GetDirectionColour() => m_directionColour;
    public int GetDirectionStepSize() => m_stepsPerCurve;
    public float GetDirectionScale() => m_directionScale;
    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;
    public bool IsInWorldSpace() => m_isInWorldSpace;

    protected override void OnWake() => CalculateDistribution();

    public void Reset()
    {
        m_points = new List<Vector3> { new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f) };
        m_modes = new[] { BezierControlPointMode.Free, BezierControlPointMode.Free };
    }

    public void InitSpline()
    {
        if (m_points.Count == 0) Reset();
    }

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (!value || m_modes.Length == 0 || m_points.Count == 0) return;
            // The first and last anchors become one joint, so they must share a mode before
            // SetControlPoint copies the position across and enforces it.
            m_modes[^1] = m_modes[0];
            // The stored point is local; handed back in world space when the spline takes world points, so it stays put.
            SetControlPoint(0, m_isInWorldSpace ? Transform.TransformPoint(m_points[0]) : m_points[0]);
        }
    }

    /// <summary>
    /// Gives the stored local point, while SetControlPoint expects a world point when
    /// m_isInWorldSpace is set; convert before handing it back.
    /// </summary>
    public Vector3 GetControlPoint(int i) => m_points[i];

    /// <summary>
    /// Groups an anchor with its two handles: points 2, 3 and 4 share mode 1, while 0 and 1 share
    /// mode 0.
    /// </summary>
    public BezierControlPointMode GetControlPointMode(int i) => m_modes[(i + 1) / 3];

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int m = (index + 1) / 3;
        m_modes[m] = mode;
        if (m_loop)
        {
            if (m == 0) m_modes[^1] = mode;
            else if (m == m_modes.Length - 1) m_modes[0] = mode;
        }
        EnforceMode(index);
    }

    public void SetControlPoint(int index, Vector3 point)
    {
        if (m_isInWorldSpace) point = Transform.InverseTransformPoint(point);
        int count = m_points.Count;
        if (index % 3 == 0)
        {
            // Taken before the anchor is overwritten, so its handles can shift by the same amount
            // and keep their shape around it.
            var delta = point - m_points[index];
            if (m_loop)
            {
                if (index == 0)
                {
                    // On a loop the joint's handles are point 1 and the last but one: with seven
                    // points, moving point 0 also shifts 1 and 5, and 6 takes its position.
                    Move(1, delta);
                    Move(count - 2, delta);
                    m_points[count - 1] = point;
                }
                else if (index == count - 1)
                {
                    m_points[0] = point;
                    Move(1, delta);
                    Move(index - 1, delta);
                }
                else
                {
                    Move(index - 1, delta);
                    Move(index + 1, delta);
                }
            }
            else
            {
                if (index > 0) Move(index - 1, delta);
                if (index + 1 < count) Move(index + 1, delta);
            }
        }
        m_points[index] = point;
        EnforceMode(index);
    }

    void Move(int i, Vector3 delta)
    {
        if (i >= 0 && i < m_points.Count) m_points[i] += delta;
    }

    /// <summary>
    /// Keeps the handle on the edited side and rewrites the opposite one through the anchor. Free
    /// anchors are skipped, as are the ends of an open spline, which have just one handle.
    /// </summary>
    public void EnforceMode(int index)
    {
        int m = (index + 1) / 3;
        if (m < 0 || m >= m_modes.Length) return;
        var mode = m_modes[m];
        if (mode == BezierControlPointMode.Free || (!m_loop && (m == 0 || m == m_modes.Length - 1))) return;
        int count = m_points.Count;
        int middle = 3 * m;
        int fixedIndex, enforced;
        if (index <= middle)
        {
            // Editing point 2 keeps 2 and rewrites 4; editing 4 does the opposite. Moving anchor 3
            // itself keeps 2. At a loop's joint the indexes wrap past the duplicated anchor.
            fixedIndex = m == 0 ? count - 2 : middle - 1;
            enforced = middle + 1 >= count ? 1 : middle + 1;
        }
        else
        {
            fixedIndex = middle + 1 >= count ? 1 : middle + 1;
            enforced = m == 0 ? count - 2 : middle - 1;
        }
        if (middle >= count || fixedIndex < 0 || fixedIndex >= count || enforced < 0 || enforced >= count) return;
        var tangent = m_points[middle] - m_points[fixedIndex];
        // Aligned keeps the rewritten handle's own distance; Mirrored copies the other's. With the
        // kept handle 2 units from the anchor and the other 3 away, the results are 3 and 2.
        if (mode == BezierControlPointMode.Aligned)
            tangent = Normalised(tangent) * Vector3.Distance(m_points[middle], m_points[enforced]);
        m_points[enforced] = m_points[middle] + tangent;
    }

    public void AddPointAtIndex(int point)
    {
        // Past the last anchor there is no segment to split.
        if (point <= 0 || 3 * point >= m_points.Count) return;
        var a = m_points[3 * point];
        var b = m_points[3 * point - 3];
        var mid = (a + b) / 2f;
        // Goes between the old segment's two handles, so each stays beside its own anchor and the
        // new anchor lands at index 3 * point.
        m_points.InsertRange(3 * point - 1, new[] { mid - Vector3.UnitX, mid, mid + Vector3.UnitX });
        var modes = new BezierControlPointMode[m_modes.Length + 1];
        Array.Copy(m_modes, modes, m_modes.Length);
        modes[^1] = m_modes.Length > 0 ? m_modes[^1] : BezierControlPointMode.Free;
        m_modes = modes;
        EnforceMode(m_points.Count - 4);
        if (m_loop)
        {
            m_points[^1] = m_points[0];
            m_modes[^1] = m_modes[0];
            EnforceMode(0);
        }
    }

    public Vector3 GetPoint(float t)
    {
        var p = GetPointInternal(t, m_distributedEvaluation);
        return m_isInWorldSpace ? Transform.TransformPoint(p) : p;
    }

    public Vector3 GetPointInternal(float t, bool distributed)
    {
        int count = m_points.Count;
        if (count < 4) return count > 0 ? m_points[0] : Vector3.Zero;
        if (t >= 1f) return CubicPoint(m_points[count - 4], m_points[count - 3], m_points[count - 2], m_points[count - 1], 1f);
        int n = CurveCount;
        // A table whose size no longer matches the segment count, as after AddPointAtIndex, is
        // ignored and t is used as it is.
        if (distributed && m_segmentDistribution != null && m_segmentDistribution.Length == n) t = DistributedParameter(t, n);
        t = Math.Clamp(t, 0f, 1f) * n;
        // With two segments, t = 0.75 scales to 1.5: segment 1 at 0.5.
        int i = Math.Min((int)t, n - 1);
        t -= i;
        i *= 3;
        return CubicPoint(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], t);
    }

    /// <summary>
    /// Turns a share of length into the plain parameter. With shares 0.25 and 0.75, t = 0.5 lies a
    /// third into segment 1, giving (1 + 1/3) / 2 = 0.667. The last segment accepts whatever is
    /// left, which absorbs rounding in the shares.
    /// </summary>
    float DistributedParameter(float t, int n)
    {
        float before = 0f;
        for (int k = 0; k < n; k++)
        {
            float share = m_segmentDistribution[k];
            if (before + share >= t || k == n - 1)
                // A segment of no length takes no part of the parameter.
                return share > 0f ? (k + (t - before) / share) / n : (float)k / n;
            before += share;
        }
        return t;
    }

    /// <summary>
    /// The derivative is by the segment's own parameter, not scaled by CurveCount, so its size is
    /// not the speed over the whole spline.
    /// </summary>
    public Vector3 GetVelocity(float t)
    {
        int count = m_points.Count;
        if (count < 4) return Vector3.Zero;
        int i;
        if (t >= 1f)
        {
            t = 1f;
            i = count - 4;
        }
        else
        {
            t = Math.Clamp(t, 0f, 1f) * CurveCount;
            i = Math.Min((int)t, CurveCount - 1);
            t -= i;
            i *= 3;
        }
        return CubicDerivative(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], t);
    }

    /// <summary>
    /// Accuracy 100 gives 0.01; the limits hold the step between 0.001 and 0.2, so the sampling
    /// loops always advance.
    /// </summary>
    public static float AccuracyToStepSize(float accuracy) => accuracy <= 0f ? 0.2f : Math.Clamp(1f / accuracy, 0.001f, 0.2f);

    /// <summary>
    /// Sums straight chords between samples, so a curve measures slightly short. It samples without
    /// the distribution because CalculateDistribution builds that table from these lengths.
    /// </summary>
    public float GetLengthApproximately(float start, float end, float accuracy)
    {
        float from = Math.Max(0f, Math.Min(start, end));
        float to = Math.Min(1f, Math.Max(start, end));
        // An empty range has no length (and a step of 0 would never end).
        if (!(to > from)) return 0f;
        float step = (to - from) * AccuracyToStepSize(accuracy);
        float length = 0f;
        var previous = GetPointInternal(from, false);
        for (float s = from + step; s < to; s += step)
        {
            var p = GetPointInternal(s, false);
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        // The closing chord reaches the exact end, whatever rounding built up in s.
        return length + Vector3.Distance(previous, GetPointInternal(to, false));
    }

    public void CalculateDistribution()
    {
        int n = CurveCount;
        m_segmentDistribution = new float[Math.Max(0, n)];
        if (n <= 0) return;
        float total = GetLengthApproximately(0f, 1f, 100f);
        for (int i = 0; i < n; i++)
            // A spline of no length shares its parameter evenly.
            m_segmentDistribution[i] = total > 0f ? GetLengthApproximately((float)i / n, (float)(i + 1) / n, 100f) / total : 1f / n;
    }

    /// <summary>
    /// Returns the nearest sample, not a refined minimum, so a higher accuracy narrows the error.
    /// normalizedT is GetPoint's own parameter and leads back to the same point.
    /// </summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy)
    {
        normalizedT = -1f;
        float best = float.PositiveInfinity;
        var kept = Vector3.Zero;
        float step = AccuracyToStepSize(accuracy);
        for (float s = 0f; s < 1f; s += step)
        {
            var p = GetPoint(s);
            float d = Vector3.DistanceSquared(p, worldPos);
            if (d < best)
            {
                best = d;
                kept = p;
                normalizedT = s;
            }
        }
        return kept;
    }

    /// <summary>
    /// Normalising a zero vector would give NaN, so near-zero lengths return zero instead.
    /// </summary>
    internal static Vector3 Normalised(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>
    /// The weights sum to 1; at t = 0.5 they are 1/8, 3/8, 3/8 and 1/8, which puts Reset's default
    /// line at x = 2.5.
    /// </summary>
    public static Vector3 CubicPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 CubicDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    public static Vector3 QuadraticPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 QuadraticDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) => 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);
}
