using TLCore.Utils;

namespace TLUserInterface;

/// <summary>Base of a screen on the SDK's second screen stack; no fields of its own.</summary>
public class Screen : BaseBehaviour
{
    public virtual void OnBackPressed() => ScreenManager.Instance.PopScreen();

    public virtual void OnBlackClicked() => ScreenManager.Instance.PopScreen();
}
