/*
 * Holds the values that TLInputController reads once in Initialise; later changes to the count or
 * the ad flag have no effect.
 */
using Engine;
using TLCore.UI;

namespace TLCore.Interface;

/// <summary>The input controller's editor settings.</summary>
public sealed class CoreInputInterface : Component
{
    public int m_maxFingerCount = 1;
    public bool m_stopInputDuringAds = true;
    /// <summary>
    /// Compared by exact class, so subclasses are not matched.
    /// </summary>
    public List<PopUpBase> m_popUpsToStopInput = new();

    public int GetMaxFingerCount() => m_maxFingerCount;
    public bool GetStopInputDuringAds() => m_stopInputDuringAds;
    public List<PopUpBase> GetPopUpsToStopInput() => m_popUpsToStopInput;
}
