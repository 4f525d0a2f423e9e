using Engine;
using TLCore.Utils;

/// <summary>Hides the video icon of the QTE's accept button while the QTE is free.</summary>
public sealed class RewardedButtonQTE : BaseBehaviour
{
    public SceneObject m_rvIcon;
    public bool m_isRewardedFreeQTE;

    public void ConfigureRewarded(bool isRewarded) => m_isRewardedFreeQTE = isRewarded;

    protected override void OnLateUpdate()
    {
        if (m_rvIcon != null && m_rvIcon.ActiveSelf == m_isRewardedFreeQTE) m_rvIcon.SetActive(!m_isRewardedFreeQTE);
    }
}
