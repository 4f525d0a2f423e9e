/*
 * On start, draws a line from Initial to End for each POSITION movement on its object, using
 * SplineDrawer.MakeLine; the points are read once, so later changes to a movement do not move its
 * line.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace TLGameplay;

/// <summary>Shows each position movement of its object as a two-point line.</summary>
public sealed class PatternDrawer : Component
{
    public Template m_lineRenderPrefab;
    public Material m_lineMat;
    public AnimationCurve m_lineCurve;

    protected override void OnStart()
    {
        foreach (var mv in SceneObject.GetComponents<PatternMovement>())
        {
            if (mv.PatternType != PatternMovement.TYPE.POSITION) continue;
            var line = SplineDrawer.MakeLine(this, m_lineRenderPrefab, m_lineMat, m_lineCurve);
            if (line == null) continue;
            line.PositionCount = 2;
            line.SetPosition(0, mv.Initial);
            line.SetPosition(1, mv.End);
        }
    }
}
