using Engine;
using Engine.UI;
using TLAds.Ads;
using TLCore;
using TLCore.UI;

namespace TLCrossPromotion;

/// <summary>
/// The cross-promotion interstitial: one ad of its location over the screen, a close button that appears after
/// the location's delay, and the ad events raised when it goes, so audio and input follow it like any ad.
/// </summary>
public partial class CrossPromotionInterstitialPopup : PopUpBase
{
    public Text m_closeButtonTimerText;
    public SceneObject m_closeButtonIconObject;
    public SceneObject m_closeButtonTimerObject;

    CrossPromotion m_crossPromotion;
    string m_analyticsLocation = "";
    float m_closeButtonTimer;
    string m_locationName;

    public CrossPromotion Player => m_crossPromotion;
    public string AnalyticsLocation => m_analyticsLocation;
    public float CloseButtonTimer => m_closeButtonTimer;

    public CrossPromotionInterstitialPopup Init(CrossPromotionLocation location, string analitycsLocation)
    {
        m_analyticsLocation = analitycsLocation ?? "";
        m_crossPromotion = GetComponentInChildren<CrossPromotion>(true);
        m_crossPromotion?.Initialize(location, null);
        ConfigureCloseButton(location);
        m_locationName = location?.Name;
        return this;
    }

    protected override void OnStart()
    {
        if (m_crossPromotion == null || !m_crossPromotion.HasVideosToShow())
        {
            Close(false);
            return;
        }
        m_crossPromotion.PlayAd(null, () => Close(false), false);
    }

    void ConfigureCloseButton(CrossPromotionLocation location)
    {
        m_closeButtonTimer = location?.GetDelayBeforeClose() ?? 0f;
        bool counting = m_closeButtonTimer > 0f;
        m_closeButtonIconObject?.SetActive(!counting);
        m_closeButtonTimerObject?.SetActive(counting);
        if (counting) ShowRemaining();
    }

    protected override void OnUpdate()
    {
        if (m_closeButtonTimerObject == null || !m_closeButtonTimerObject.ActiveSelf) return;
        m_closeButtonTimer -= Time.UnscaledDelta;
        if (m_closeButtonTimer <= 0f)
        {
            m_closeButtonTimerObject.SetActive(false);
            m_closeButtonIconObject?.SetActive(true);
        }
        else
        {
            ShowRemaining();
        }
    }

    void ShowRemaining()
    {
        if (m_closeButtonTimerText != null) m_closeButtonTimerText.Value = ((int)MathF.Ceiling(m_closeButtonTimer)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void PressedAdd()
    {
        m_crossPromotion?.PressedAdd();
        Close(false);
    }

    // The back key is the close icon: nothing until its count-down has run out.
    protected override void OnBackPressed() => PressedX();

    /// <summary>The close icon: its sound once, then the pop-up goes.</summary>
    public void PressedX()
    {
        if (m_closeButtonIconObject != null && !m_closeButtonIconObject.ActiveSelf) return;
        Close(true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        AdEvents.SendCrossPromotionAdShownEvent(m_locationName);
        AdEvents.SendAdShownEvent(m_locationName);
    }
}
