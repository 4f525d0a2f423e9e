/*
 * Draws the experience share as a bar that climbs toward its target, beside the current and next
 * level. m_value is the target and m_followValue the drawn share; XPChanged moves the target, and
 * the Bar routine calls Step at each delay to close the gap. A level-up runs Init again, which
 * rewrites both level texts and sets the bar without animation.
 */
using System.Collections;
using Engine;
using Engine.UI;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>An experience bar with the current and next level, rising toward the experience share.</summary>
public sealed class ExperienceWidget : BaseBehaviour
{
    public Text m_levelText;
    public Text m_nextLevelText;
    public Image m_progressImage;
    public string m_prefix = "";
    public string m_suffix = "";
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public float m_stepValue = 0.02f;

    public float m_value;
    public float m_followValue;

    protected override void OnWake()
    {
        ExperienceManager.XPChanged += HandleXPChanged;
        ExperienceManager.LevelUp += HandleLevelUp;
        Init();
        KeepRunning();
    }

    Engine.Routine m_routine;

    // Routines need a live component, and stop while it is switched off: (re)started whenever it is on.
    void KeepRunning()
    {
        // Waking and enabling both come here; the test for a live routine keeps two from running
        // at once and doubling the speed.
        if (IsActiveAndEnabled && (m_routine == null || m_routine.IsDone)) m_routine = StartRoutine(Bar());
    }

    protected override void OnEnabled()
    {
        KeepRunning();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ExperienceManager.XPChanged -= HandleXPChanged;
        ExperienceManager.LevelUp -= HandleLevelUp;
    }

    void HandleXPChanged(float normalizedValue) => SetValue(normalizedValue, true);

    void HandleLevelUp(int level, int reward) => Init();

    public void Init()
    {
        var manager = ExperienceManager.Instance;
        int level = manager.Level;
        // Levels count from 0 in the manager and from 1 on screen: level 0 shows 1 here and 2 as
        // the next.
        if (m_levelText != null) m_levelText.Value = m_prefix + " " + (level + 1) + " " + m_suffix;
        if (m_nextLevelText != null) m_nextLevelText.Value = m_prefix + " " + (level + 2) + " " + m_suffix;
        m_value = manager.CurrentXPNormalized;
        SetValue(m_value, false);
    }

    public void SetValue(float newValue, bool animate)
    {
        if (animate)
        {
            // The bar jumps to the old target before it heads for a new one, so a quick second
            // gain does not leave it lagging two gains behind.
            if (!Approximately(newValue, m_value)) m_followValue = m_value;
        }
        else m_followValue = newValue;
        m_value = newValue;
        Fill();
    }

    IEnumerator Bar()
    {
        while (true)
        {
            yield return new WaitSeconds(m_valueDelay);
            Step();
        }
    }

    internal void Step()
    {
        float v = m_value, f = m_followValue;
        // A rest smaller than one step is closed at once. A target below the bar gives a negative
        // rest, so the bar drops straight to it and does not sink slowly.
        if (Approximately(v, f) || v - f < m_stepValue) f = v;
        else
        {
            float d = (v - f) / Math.Max(1, m_valueInterpSpeed);
            // With speed 4 and a target of 1, the bar goes 0, 0.25, 0.4375. The smallest step
            // keeps the end from crawling: a rest of 0.04 would give 0.01 and is raised to 0.02.
            // It cannot overshoot, as the rest is at least one step here.
            f += d < m_stepValue ? m_stepValue : d;
        }
        m_followValue = f;
        Fill();
    }

    void Fill()
    {
        if (m_progressImage != null) m_progressImage.FillAmount = m_followValue;
    }

    /// <summary>
    /// The tolerance grows with the numbers, about 0.000001 near 1; the tiny floor lets two zeros
    /// count as equal.
    /// </summary>
    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
