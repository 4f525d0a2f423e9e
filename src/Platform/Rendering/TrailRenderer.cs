using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: it keeps the points the object passed in the last <see cref="Time"/>
/// seconds (scaled time), narrowing from <see cref="StartWidth"/> at the object to <see cref="EndWidth"/>
/// at the oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    readonly List<TrailPoint> m_points = new();
    bool m_emitting = true;

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 1f;
    public float StartWidth { get; set; } = 0.4f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>A new point is left once the object moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public int MaxPoints { get; set; } = 512;

    /// <summary>Off: no new points; the old ones fade away as usual.</summary>
    public bool Emitting
    {
        get => m_emitting;
        set => m_emitting = value;
    }

    /// <summary>Points left behind, oldest first (the object's current position is not among them).</summary>
    public IReadOnlyList<TrailPoint> Points => m_points;
    public int PositionCount => m_points.Count;

    /// <summary>Where the ribbon starts: the object's position while emitting.</summary>
    public Vector3 Head => Transform.Position;

    protected override Material CreateDefaultMaterial() =>
        new(Color.White, "Trail") { Transparent = true, ShaderName = "Unlit" };

    public override bool HasGeometry => m_points.Count > 0;

    public override Bounds WorldBounds
    {
        get
        {
            var b = new Bounds(Head, Vector3.Zero);
            foreach (var p in m_points) b = b.Encapsulate(p.Position);
            return b;
        }
    }

    /// <summary>Removes every point, e.g. after the object was teleported.</summary>
    public void Clear() => m_points.Clear();

    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>0 at the object, 1 at a point as old as <see cref="Time"/>.</summary>
    public float AgeFraction(in TrailPoint p) => Time <= 0f ? 1f : Mathf.Clamp01((float)(SceneObject.Loop.Time.Now - p.Time) / Time);

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        m_points.Clear();
    }

    protected internal override void OnLateUpdate()
    {
        double now = SceneObject.Loop.Time.Now;
        int old = 0;
        while (old < m_points.Count && now - m_points[old].Time >= Time) old++;
        if (old > 0) m_points.RemoveRange(0, old);

        if (!m_emitting) return;
        var here = Transform.Position;
        float min = MathF.Max(0f, MinVertexDistance);
        if (m_points.Count == 0 || Vector3.DistanceSquared(m_points[^1].Position, here) >= min * min)
        {
            m_points.Add(new TrailPoint(here, now));
            if (m_points.Count > Math.Max(2, MaxPoints)) m_points.RemoveAt(0);
        }
    }
}
