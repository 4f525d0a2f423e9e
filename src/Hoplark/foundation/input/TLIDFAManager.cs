/*
 * Answers tracking-consent questions from saved values and completes every request without showing
 * anything. The TryShow methods all go through Finish, so a caller waiting for its callback can go
 * on within the same call.
 */
using Engine;
using TLCore.Events;
using TLCore.SaveData;
using TLCore.UI;
using TLCore.Utils;

namespace TLCore;

/// <summary>Advertising-tracking consent. This platform has no tracking prompt: start-up completes at once and every request answers at once.</summary>
public sealed class TLIDFAManager
{
    public const int NUM_DAYS_TIME_DELAY = 3;

    // Kept for the platforms that show a prompt; unset here.
#pragma warning disable CS0169, CS0649
    CoreUI.IDelegate m_delegate;
    DeviceSettingsManager m_deviceSettingsManager;
    Action m_softPopUpFinishedCallback;
    bool m_canShowIDFAOnMainScene;
#pragma warning restore CS0169, CS0649

    /// <summary>
    /// Neither argument is kept; the completion event is sent during this call, so listeners must
    /// subscribe before it.
    /// </summary>
    public void Initialise(CoreUI.IDelegate del, DeviceSettingsManager deviceSettingsManager) => CoreEvents.SendOnIDFACompleted();

    /// <summary>
    /// Where no hard pop-up is available this is false, whatever was saved.
    /// </summary>
    public bool IsIDFAAnswered()
    {
        var core = Zozidovi.Core;
        if (core == null || !core.IsIDFAHardPopUpAvailable()) return false;
        return core.GetBool(BucketCore.IDFA_HARD_ANSWERED, false);
    }

    /// <summary>
    /// Needs an answer and a saved refusal. Answered but with no accepted value stored reads as
    /// accepted, so the result is false.
    /// </summary>
    public bool IsIDFARejected() => IsIDFAAnswered() && !(Zozidovi.Core?.GetBool(BucketCore.IDFA_HARD_ACCEPTED, true) ?? true);

    public void TryShowIDFAPopUp(Action finishedCallback) => Finish(finishedCallback);
    public void TryShowSoftIDFAPopUp(Action finishedCallback) => Finish(finishedCallback);
    public void TryShowHardIDFAPopUp(Action finishedCallback) => Finish(finishedCallback);
    public void TryShowUsingTimeDelay(Action finishedCallback) => Finish(finishedCallback);

    public void SetExistingTrackingEnabled() { }

    /// <summary>
    /// An exception in the callback is logged and does not reach the caller.
    /// </summary>
    static void Finish(Action finishedCallback)
    {
        if (finishedCallback == null) return;
        try { finishedCallback(); }
        catch (Exception e) { Log.Exception(e, "Tracking consent: finished callback"); }
    }
}
