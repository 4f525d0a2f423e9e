/*
 * Decides whether a vibration request reaches the device. Initialise must run first: it creates
 * the device side, checks support and reads the saved switch. Single pulses, bursts and the tap
 * pulses from OnUpdate all end in Trigger, which holds the checks, so callers need none of their
 * own.
 */
using System.Collections;
using Engine;
using Engine.UI;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;

namespace TLHaptics.Haptics;

/// <summary>
/// Vibration feedback: one saved player switch, a support check made once, single pulses, bursts, and a
/// selection pulse on every tap on an interactive UI element.
/// </summary>
public sealed class HapticsManager : Component
{
    public const string OBJECT_NAME = "Haptics";
    public const string DONT_TRIGGER_HAPTIC_TAG = "DontTriggerHaptic";
    public const string ANALYTICS_SYSTEM = "Haptics";

    /// <summary>
    /// The number is passed on to HapticsBase.Trigger as a plain int.
    /// </summary>
    public enum HapticType { SELECTION = 0, LIGHT = 1, MEDIUM = 2, HEAVY = 3, NOTIFICATION = 4, SUCCESS = 5, WARNING = 6, FAIL = 7 }

    HapticsBase m_haptics;
    bool m_supported;
    bool m_hapticsEnabled;

    // The player's switch; the component's own enabled state stays reachable as a Component.
    public new bool Enabled => m_hapticsEnabled;
    public bool Supported => m_supported;

    public void Initialise()
    {
        m_haptics = new HapticsAndroid();
        m_supported = m_haptics.IsSupported();
        // Haptics count as switched on when nothing is saved yet or there is no core.
        m_hapticsEnabled = Zozidovi.Core?.GetBool(BucketHaptic.HAPTIC_ENABLED, true) ?? true;
        // Added once, so a second Initialise does not stack shakes.
        if (GetComponent<HapticShake>() == null) SceneObject.AddComponent<HapticShake>();
    }

    public void SetHapticsEnable(bool enableHaptics)
    {
        m_hapticsEnabled = enableHaptics;
        Zozidovi.Core?.SetBool(BucketHaptic.HAPTIC_ENABLED, enableHaptics);
        ServiceAnalytics.Send(new PlayerInteractionSchema(ANALYTICS_SYSTEM, PlayerInteractionSchema.InteractionAction.TOGGLED, enableHaptics ? 1 : 0));
    }

    public void Trigger(HapticType type)
    {
        // Before Initialise the device side is null, so early requests are dropped quietly.
        if (m_haptics == null || !m_supported || !m_hapticsEnabled) return;
        try { m_haptics.Trigger((int)type); }
        catch (Exception e) { Log.Exception(e, "Haptics"); }
    }

    /// <summary>
    /// Use real time when the burst must go on while game time is stopped.
    /// </summary>
    public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticType hapticType = HapticType.MEDIUM,
        bool useRealTime = false, Action onComplete = null) =>
        StartRoutine(PlayBurstSequence(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete));

    /// <summary>
    /// With an amount of zero or less no pulse is given, yet onComplete is still called.
    /// </summary>
    public IEnumerator PlayBurstSequence(int hapticBurstAmount, float timeBetweenHapticsBurst, HapticType hapticType, bool useRealTime, Action onComplete)
    {
        var random = new Random();
        for (int i = 0; i < hapticBurstAmount; i++)
        {
            Trigger(hapticType);
            // Each wait is a random part of the given time. The defaults, 15 pulses and 0.1
            // seconds, average 0.05 seconds a wait, about 0.75 seconds in all and under 1.5.
            float wait = timeBetweenHapticsBurst * (float)random.NextDouble();
            if (useRealTime) yield return new WaitRealSeconds(wait);
            else yield return new WaitSeconds(wait);
        }
        try { onComplete?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Haptics: burst completion"); }
    }

    protected override void OnUpdate()
    {
        if (!m_hapticsEnabled) return;
        var loop = SceneObject.Loop;
        if (!loop.Input.GetButtonDown(0)) return;
        var selected = loop.UI.Selected;
        // A tap counts only on a selected object that has a Selectable and does not carry the
        // opt-out tag.
        if (selected == null || selected.GetComponent<Selectable>() == null || selected.Tag == DONT_TRIGGER_HAPTIC_TAG) return;
        var haptics = Zozidovi.Haptics;
        if (haptics != null) haptics.Trigger(HapticType.SELECTION);
        else Trigger(HapticType.SELECTION);
    }
}
