using TLCore.UI;
using TLCore.Utils;

namespace UI;

/// <summary>Base of every full-screen screen on the game's screen stack.</summary>
public class Screen : BaseBehaviour
{
    public ScreenID m_screenID;
    public UIAnimator m_uiAnimator;

    public ScreenID GetScreenID() => m_screenID;

    public virtual void OnBackPressed() => ScreenManager.Instance.PopScreen();

    public virtual void OnBlackClicked() => ScreenManager.Instance.PopScreen();
}
