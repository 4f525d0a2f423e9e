using TLCore.Utils;

/// <summary>A banner backdrop control with nothing to do in this build.</summary>
public sealed class MAXBannerBackgroundCtrl : BaseBehaviour
{
    public void TryDisableBackground() { }
}
