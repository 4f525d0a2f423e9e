using TLCore.UI;

namespace TLAds.UI;

/// <summary>
/// Shown 0.5 s into an interstitial request that has a finished callback; closing it ends the request.
/// At most one is open: opening a second closes the first.
/// </summary>
public partial class ClearInterstitialPopUp : PopUpBase
{
    static ClearInterstitialPopUp s_thisPopup;

    public static ClearInterstitialPopUp Current => s_thisPopup;

    protected override void OnWake()
    {
        base.OnWake();
        ClosePopUp();
        s_thisPopup = this;
    }

    public static void ClosePopUp()
    {
        var open = s_thisPopup;
        if (open != null && !open.IsDestroyed && !open.SceneObject.IsDestroyed) open.OnClosePressed();
    }

    protected override void OnBackPressed() => OnClosePressed();

    public void OnClosePressed()
    {
        s_thisPopup = null;
        Close(true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(s_thisPopup, this)) s_thisPopup = null;
    }

    internal static void ResetStatics() => s_thisPopup = null;
}
