/*
 * Applies one colour set to a group of graphics on behalf of the owning button component. Every
 * change goes through SetColor, which does nothing unless the element is enabled and has an active
 * owner, so SetOwner must come first.
 */
using Engine;
using Engine.UI;

public partial class ButtonColorExtraElement
{
    /// <summary>Graphics tinted together with the button: normal, pressed and disabled colours.</summary>
    [Serializable]
    public sealed class ExtraElementColor
    {
        public Graphic[] m_targetGraphics = Array.Empty<Graphic>();
        public Color m_normalColor = Color.White;
        public Color m_pressedColor = new(0.78f, 0.78f, 0.78f);
        public Color m_disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
        public bool m_enabled;
        public ButtonColorExtraElement m_owner;

        public void SetOwner(ButtonColorExtraElement owner) => m_owner = owner;

        public void OnPointerDown() => SetColor(m_pressedColor);
        public void OnPointerUp() => SetColor(m_normalColor);
        public void OnPointerExit() => SetColor(m_normalColor);

        public void OnEnabled()
        {
            // The flag has to be set before the colour, or SetColor would ignore the call.
            m_enabled = true;
            SetColor(m_normalColor);
        }

        public void OnDisabled()
        {
            // Paints before clearing the flag; in the other order the disabled tint would never
            // appear. Afterwards pointer events change nothing until OnEnabled.
            SetColor(m_disabledColor);
            m_enabled = false;
        }

        public void SetColor(Color color)
        {
            if (!m_enabled || m_owner == null || !m_owner.IsActiveAndEnabled) return;
            foreach (var graphic in m_targetGraphics)
                if (graphic != null) graphic.Color = color;
        }
    }
}
