/*
 * Forwards vibration requests to a HapticsManager after checking that it is still usable. Each
 * public method goes through Missing, so a manager destroyed during play turns triggers into
 * no-ops and the state queries into false.
 */
using TLHaptics.Haptics;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>First call wins.</summary>
    public static void InitialiseHapticsZozidovi(HapticsManager hapticsManager) => Instance.m_hapticsAccess ??= new HapticsAccess(hapticsManager);

    /// <summary>Haptics; unsupported and off until the haptics manager exists (or after its object is gone).</summary>
    public sealed class HapticsAccess
    {
        HapticsManager m_hapticsManager;

        public HapticsAccess(HapticsManager hapticsManager = null)
        {
            if (Missing) m_hapticsManager = hapticsManager;
        }

        /// <summary>
        /// Null must be tested before IsDestroyed is read. The result is not cached, so destruction
        /// takes effect at the next call.
        /// </summary>
        bool Missing => m_hapticsManager == null || m_hapticsManager.IsDestroyed;

        public void Trigger(HapticsManager.HapticType hapticType)
        {
            if (!Missing) m_hapticsManager.Trigger(hapticType);
        }

        public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f,
            HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false, Action onComplete = null)
        {
            // When the manager is missing the burst is skipped and onComplete is not invoked.
            if (!Missing) m_hapticsManager.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete);
        }

        public bool GetSupported() => !Missing && m_hapticsManager.Supported;
        public bool GetEnabled() => !Missing && m_hapticsManager.Enabled;

        /// <summary>
        /// Without a usable manager the choice is not remembered, so it must be set again later.
        /// </summary>
        public void SetEnabled(bool enabled)
        {
            if (!Missing) m_hapticsManager.SetHapticsEnable(enabled);
        }
    }
}
