namespace Engine.Animation;

/// <summary>
/// A value over time through keys joined by cubic Hermite segments (each key's slopes shape its
/// neighbouring segments). Outside the keys the wrap modes decide.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> m_keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    public IReadOnlyList<Keyframe> Keys => m_keys;
    public int Length => m_keys.Count;

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => m_keys.Count == 0 ? 0f : m_keys[0].Time;
    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => m_keys.Count == 0 ? 0f : m_keys[^1].Time;

    /// <summary>Inserts a key in time order; a key at a time already taken replaces it. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time) || float.IsInfinity(key.Time))
        {
            Log.Warning($"Curve key at time {key.Time} refused.");
            return -1;
        }
        int i = 0;
        while (i < m_keys.Count && m_keys[i].Time < key.Time) i++;
        if (i < m_keys.Count && m_keys[i].Time == key.Time) m_keys[i] = key;
        else m_keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if (index >= 0 && index < m_keys.Count) m_keys.RemoveAt(index);
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        int n = m_keys.Count;
        if (n == 0 || float.IsNaN(time)) return 0f;
        if (n == 1) return m_keys[0].Value;

        float start = m_keys[0].Time, end = m_keys[n - 1].Time, span = end - start;
        if (time < start) time = Wrap(time, start, span, PreWrapMode);
        else if (time > end) time = Wrap(time, start, span, PostWrapMode);

        if (time <= start) return m_keys[0].Value;
        if (time >= end) return m_keys[n - 1].Value;

        // Binary search for the segment holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(m_keys[lo], m_keys[hi], time);
    }

    static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (span <= 0f || float.IsInfinity(time)) return time;
        return mode switch
        {
            CurveWrapMode.Loop => start + Mathf.Repeat(time - start, span),
            CurveWrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }

    static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return a.Value;
        // A key with an infinite slope holds its value (a step).
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        // A flat segment is its value exactly: the weighted sum below would stray from it by a rounding, and
        // a pose held still would then move by a hair every frame (and be drawn again).
        if (a.Value == b.Value && a.OutTangent == 0f && b.InTangent == 0f) return a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    // ----- helpers -----

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Flat at both ends: starts and ends slowly.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A curve that always answers <paramref name="value"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
