using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.UI;

/// <summary>Draws a switch after its animator's state: "On" and "SlideOn" put the knob right on green, "Off" and "SlideOff" left on grey.</summary>
public sealed class ToggleView : Component
{
    public Image m_track;
    public RectTransform m_knob;
    public UIAnimator m_animator;

    protected override void OnLateUpdate()
    {
        if (m_animator == null) return;
        var state = m_animator.GetCurrentAnim();
        bool on = state == "On" || state == "SlideOn";
        bool off = state == "Off" || state == "SlideOff";
        if (!on && !off) return;
        if (m_track != null) m_track.Color = on ? GameUI.Green : GameUI.Disabled;
        if (m_knob != null) m_knob.AnchoredPosition = new Vector2(on ? 30f : -30f, 0f);
    }
}
