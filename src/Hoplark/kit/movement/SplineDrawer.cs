using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace TLGameplay;

/// <summary>Draws a spline as a line of evenly spaced samples, optionally refreshed every physics step.</summary>
public sealed class SplineDrawer : Component
{
    public bool m_updateInRealtime;
    public Spline m_spline;
    public Template m_lineRenderPrefab;
    public Material m_lineMat;
    public AnimationCurve m_lineCurve;
    public float m_accuracy = 100f;
    public LineRenderer m_lr;

    public LineRenderer LineRender => m_lr;

    protected override void OnStart()
    {
        if (m_spline == null)
        {
            Log.Error("Spline is null");
            return;
        }
        m_lr = MakeLine(this, m_lineRenderPrefab, m_lineMat, m_lineCurve);
        if (m_lr != null) AddPointsSpline();
    }

    protected override void OnFixedUpdate()
    {
        if (m_updateInRealtime && m_lr != null && m_spline != null) AddPointsSpline();
    }

    public void AddPointsSpline()
    {
        if (m_lr == null || m_spline == null || !(m_accuracy >= 0f)) return;
        int samples = (int)MathF.Floor(Math.Min(m_accuracy, 100_000f)) + 1;
        float step = 1f / m_accuracy;
        var points = new List<Vector3>(samples);
        float s = 0f;
        for (int i = 0; i < samples; i++, s += step) points.Add(m_spline.GetPoint(s));
        m_lr.SetPositions(points);
    }

    /// <summary>
    /// A line under the owner: the template's copy and its line renderer (none when it has none), else a new
    /// child "LineRender" with the material and the width curve.
    /// </summary>
    internal static LineRenderer MakeLine(Component owner, Template template, Material material, AnimationCurve width)
    {
        if (template != null)
        {
            var copy = template.Instantiate(owner.Transform);
            if (copy != null) return copy.GetComponent<LineRenderer>() ?? copy.GetComponentInChildren<LineRenderer>();
        }
        var child = new SceneObject("LineRender");
        child.Transform.SetParent(owner.Transform, false);
        var line = child.AddComponent<LineRenderer>();
        if (material != null) line.SharedMaterial = material;
        if (width != null && width.Length > 0)
        {
            line.StartWidth = width.Evaluate(0f);
            line.EndWidth = width.Evaluate(1f);
        }
        return line;
    }
}
