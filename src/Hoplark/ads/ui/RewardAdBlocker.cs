using Engine;
using TLAds.Ads;
using TLCore.UI;

namespace TLAds.UI;

/// <summary>
/// The pop-up shown while a rewarded request waits for an ad: it retries the show every retry interval
/// and gives the request up after its duration and overtime, counting unscaled time.
/// </summary>
public partial class RewardAdBlocker : PopUpBase
{
    public interface IDelegate
    {
        void RetryRewardVideo();
        void KillRewardAdBlocker();
    }

    public double m_closeTimer;
    public double m_pingTimer;
    public double m_overtimeTimer;
    public bool m_finished;
    public bool m_pendingRetry;
    public bool m_pendingFinish;
    // The request's first show attempt is under way when the blocker is shown.
    public bool m_waitingOnShowAttemptCallback = true;
    public IDelegate m_delegate;

    public void Init(IDelegate del) => m_delegate = del;

    public bool IsFinished() => m_finished;

    protected override void OnUpdate() => Step(SceneObject.Loop.Time.UnscaledDelta);

    /// <summary>One frame of the timers.</summary>
    public void Step(double unscaledDelta)
    {
        if (m_delegate == null || m_finished) return;
        var ad = AdsSettings.Ad();
        var blocker = ad?.rewardAdBlockerSettings;
        if (blocker == null) return;
        if (m_pendingFinish)
        {
            m_overtimeTimer += unscaledDelta;
            if (m_overtimeTimer >= Math.Max(1000L, blocker.overtimeToKill) / 1000.0) m_delegate.KillRewardAdBlocker();
            return;
        }
        m_closeTimer += unscaledDelta;
        m_pingTimer += unscaledDelta;
        if (m_closeTimer >= blocker.duration / 1000.0)
        {
            if (m_waitingOnShowAttemptCallback) m_pendingRetry = false;
            else RetryShow();
            m_pendingFinish = true;
        }
        else if (m_pingTimer >= blocker.retryInterval / 1000.0)
        {
            if (!m_waitingOnShowAttemptCallback) RetryShow();
            else m_pendingRetry = true;
        }
    }

    public void RetryShow()
    {
        m_waitingOnShowAttemptCallback = true;
        m_pendingRetry = false;
        m_pingTimer = 0;
        m_delegate?.RetryRewardVideo();
    }

    public void AdShowFailed() => AttemptAnswered();

    public void AdLoaded() => AttemptAnswered();

    /// <summary>A show attempt was answered: a pending finish becomes finished, else a pending retry is made now.</summary>
    public void AttemptAnswered()
    {
        m_waitingOnShowAttemptCallback = false;
        if (m_pendingFinish) m_finished = true;
        else if (m_pendingRetry) RetryShow();
    }

    public override bool AllowHardBackButtonPress() => false;
}
