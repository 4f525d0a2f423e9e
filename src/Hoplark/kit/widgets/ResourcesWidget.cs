/*
 * Shows one named resource as a number that runs after the real one. ResourceValueChanged arrives
 * for every resource and is filtered by name; a match moves the target m_value, and the Counting
 * routine brings the shown m_followValue toward it through CountStep. Waking reads the starting
 * amount, and enabling restarts the routine if it has stopped.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using TLCore.Utils;
using TLHaptics.Haptics;

namespace TLGameplay;

/// <summary>A counter of one kit resource that counts toward its value.</summary>
public sealed class ResourcesWidget : BaseBehaviour
{
    public Text m_currentValue;
    public string m_resource = "";
    public string m_resourcePrefix = "";
    public string m_resourceSuffix = "";
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public bool m_hapticsEnabled;
    public float m_timeBetweenHaptics = 0.2f;
    public HapticsManager.HapticType m_hapticType = HapticsManager.HapticType.LIGHT;

    public long m_value;
    public long m_followValue;
    public float m_hapticTimer;

    protected override void OnWake()
    {
        ResourcesManager.ResourceValueChanged += HandleResourceChanged;
        var resources = ResourcesManager.Instance;
        // An unregistered resource starts at 0 and is not asked for; the widget still follows
        // later changes under that name.
        m_value = m_followValue = resources.IsRegistered(m_resource) ? resources.GetResource(m_resource) : 0;
        WriteText();
        KeepRunning();
    }

    Engine.Routine m_routine;

    // Routines need a live component, and stop while it is switched off: (re)started whenever it is on.
    void KeepRunning()
    {
        // The live-routine test matters because waking and enabling both call this; two routines
        // would count twice as fast.
        if (IsActiveAndEnabled && (m_routine == null || m_routine.IsDone)) m_routine = StartRoutine(Counting());
    }

    protected override void OnEnabled()
    {
        KeepRunning();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ResourcesManager.ResourceValueChanged -= HandleResourceChanged;
    }

    void HandleResourceChanged(string resource, long amount)
    {
        if (resource == m_resource) SetValue(amount, true);
    }

    public void SetValue(long newValue, bool animate)
    {
        if (animate)
        {
            // A new target completes the old count first: showing 10 on the way to 20, a change to
            // 50 jumps to 20 and counts from there. Without animation the new number is shown at
            // once.
            if (newValue != m_value) m_followValue = m_value;
        }
        else m_followValue = newValue;
        m_value = newValue;
        WriteText();
    }

    IEnumerator Counting()
    {
        while (true)
        {
            yield return new WaitSeconds(m_valueDelay);
            // Haptics are tied to a step that moved the number, so a counter at rest stays still.
            if (CountStep.Toward(ref m_followValue, m_value, m_valueInterpSpeed))
                CountStep.Haptics(m_hapticsEnabled, ref m_hapticTimer, m_timeBetweenHaptics, m_hapticType);
            WriteText();
        }
    }

    void WriteText()
    {
        // Groups thousands the same way in every culture: 1234567 is written 1,234,567 between
        // prefix and suffix.
        if (m_currentValue != null) m_currentValue.Value = m_resourcePrefix + m_followValue.ToString("n0", CultureInfo.InvariantCulture) + m_resourceSuffix;
    }
}
