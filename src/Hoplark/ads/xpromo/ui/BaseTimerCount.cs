/*
 * Runs a countdown that updates a text and a fill image, then swaps the text for a button.
 * StartTimer arms it, OnUpdate does the counting, and a subclass decides in OnButtonPressed what
 * the button does.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace TLXPromo.UI;

/// <summary>A countdown in unscaled time whose button shows once it has run out.</summary>
public abstract class BaseTimerCount : Component
{
    public SceneObject m_timerSpriteObject;
    public SceneObject m_timerTextObject;
    public SceneObject m_buttonObject;
    public bool m_running;
    public float m_fullTime = 10f;
    public float m_remainingTime;

    Text m_text;
    Image m_image;
    Button m_button;

    /// <summary>
    /// Looks the component up directly when OnStart has not cached it yet.
    /// </summary>
    public Button Button => m_button ?? m_buttonObject?.GetComponent<Button>();

    protected abstract void OnButtonPressed();

    protected override void OnStart()
    {
        m_text = m_timerTextObject?.GetComponent<Text>();
        m_image = m_timerSpriteObject?.GetComponent<Image>();
        m_button = m_buttonObject?.GetComponent<Button>();
        m_button?.OnClick.AddListener(OnButtonPressed);
    }

    protected override void OnUpdate()
    {
        if (!m_running) return;
        if (m_remainingTime > 0f)
        {
            m_remainingTime -= SceneObject.Loop.Time.UnscaledDelta;
            // Adding 1 before rounding down shows a started second as whole: 4.2 seconds left
            // reads 5. The remainder keeps the number below 60.
            if (m_text != null) m_text.Value = string.Format(CultureInfo.InvariantCulture, "{0:0}", Math.Floor((m_remainingTime + 1f) % 60f));
            if (m_image != null) m_image.FillAmount = m_fullTime > 0f ? m_remainingTime / m_fullTime : 0f;
        }
        // Checked again rather than in an else, so the update that reaches zero also shows the
        // button, and a full time of 0 ends on the first update.
        if (m_remainingTime <= 0f)
        {
            m_remainingTime = 0f;
            m_running = false;
            if (m_timerTextObject != null && m_buttonObject != null)
            {
                m_timerTextObject.SetActive(false);
                m_buttonObject.SetActive(true);
            }
        }
    }

    public void StartTimer()
    {
        m_remainingTime = m_fullTime;
        m_running = true;
    }

    /// <summary>
    /// The remaining time takes this value only at the next StartTimer.
    /// </summary>
    public void SetTotalTime(float seconds) => m_fullTime = seconds;

    /// <summary>
    /// Pauses or resumes without touching the remaining time.
    /// </summary>
    public void EnableTimer(bool flag) => m_running = flag;
}
