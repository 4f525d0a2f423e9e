/*
 * Converts the target's world position to canvas coordinates on start and on each update while
 * m_follow is set, and writes it, plus m_offset, as this element's local position.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Keeps a UI element over a world object, offset on the canvas.</summary>
public sealed class UIFollowWorldSpaceObject : Component
{
    public Transform m_followTarget;
    public Canvas m_canvas;
    public bool m_follow = true;
    public Vector2 m_offset;

    protected override void OnStart()
    {
        // A canvas assigned beforehand wins over the screen manager's.
        if (m_canvas == null && TLUserInterface.ScreenManager.Exist) m_canvas = TLUserInterface.ScreenManager.Instance.GetCanvas();
        SetPosition();
    }

    protected override void OnUpdate()
    {
        if (m_follow) SetPosition();
    }

    public void SetCanvas(Canvas canvas) => m_canvas = canvas;
    public void SetTarget(Transform target) => m_followTarget = target;

    public void SetPosition()
    {
        // With no canvas or no live target the element stays where it was last put.
        if (m_followTarget == null || m_followTarget.SceneObject.IsDestroyed || m_canvas == null) return;
        var p = m_canvas.WorldToCanvasPosition(m_followTarget.Position);
        Transform.LocalPosition = new Vector3(p.X + m_offset.X, p.Y + m_offset.Y, 0f);
    }
}
