/*
 * Drives one reward button through null-checked calls, so an unset slot among the four fields
 * skips only its own call and the others still work. VideoEarningsButtons switches, labels and
 * enables its three buttons through these methods.
 */
using Engine;
using Engine.UI;
using TLCore.UI;

public partial class VideoEarningsButtons
{
    /// <summary>One reward button: its animator, text, button and visual.</summary>
    [Serializable]
    public sealed class ButtonConfig
    {
        public UIAnimator m_anim;
        public Text m_text;
        public Button m_button;
        public SceneObject m_visual;

        public void SetActive(bool active) => m_visual?.SetActive(active);

        public void SetButtonText(string text)
        {
            if (m_text != null) m_text.Value = text;
        }

        public void SetButtonInteractable(bool interactable)
        {
            if (m_button != null) m_button.Interactable = interactable;
        }

        public void PlayAnimation(string name) => m_anim?.PlayAnimation(name);
    }
}
