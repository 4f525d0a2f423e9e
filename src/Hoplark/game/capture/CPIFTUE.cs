/*
 * Swaps the touch hint between its in and out animations as touch events arrive. Waking plays the
 * in animation and subscribes to two static events, touch input and level completion. Completion
 * deactivates the whole scene object, and nothing here activates it again.
 */
using Engine;
using TLCore.UI;
using TLGameplay;

/// <summary>The touch hint: shown while no finger is down, gone for good once the level is complete.</summary>
public sealed class CPIFTUE : Component
{
    public const string ANIM_CPI_FTUE_IN = "CPI_FTUE_In";
    public const string ANIM_CPI_FTUE_OUT = "CPI_FTUE_Out";

    UIAnimator m_uiAnimator;

    protected override void OnWake()
    {
        m_uiAnimator = GetComponent<UIAnimator>();
        Show(ANIM_CPI_FTUE_IN);
        CPICompletedEvent.CPILevelComplete += CPICompletedEvent_CPILevelComplete;
        TouchArea.Input += Event_Input;
    }

    /// <summary>
    /// The static events would keep this component referenced and called after its destruction if
    /// these handlers stayed subscribed.
    /// </summary>
    protected override void OnDestroyed()
    {
        CPICompletedEvent.CPILevelComplete -= CPICompletedEvent_CPILevelComplete;
        TouchArea.Input -= Event_Input;
    }

    public void Event_Input(TouchArea.PressType press) =>
        Show(press == TouchArea.PressType.DOWN ? ANIM_CPI_FTUE_OUT : ANIM_CPI_FTUE_IN);

    public void CPICompletedEvent_CPILevelComplete() => SceneObject.SetActive(false);

    /// <summary>
    /// Without a UIAnimator on the object, this does nothing.
    /// </summary>
    void Show(string state) => m_uiAnimator?.PlayAnimation(state);
}
