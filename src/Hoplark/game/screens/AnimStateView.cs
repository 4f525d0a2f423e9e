using Engine;
using TLCore.UI;

/// <summary>Shows the child that belongs to its animator's current state and hides the others; no state shown, none shown.</summary>
public sealed class AnimStateView : Component
{
    public UIAnimator m_animator;
    public List<(string state, SceneObject view)> m_views = new();

    protected override void OnLateUpdate()
    {
        if (m_animator == null) return;
        var state = m_animator.GetCurrentAnim();
        foreach (var (name, view) in m_views)
        {
            if (view == null || view.IsDestroyed) continue;
            bool show = name == state;
            if (view.ActiveSelf != show) view.SetActive(show);
        }
    }
}
