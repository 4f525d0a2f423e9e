using Engine;
using TLCore.UI;

/// <summary>The tutorial pop-up of the first run: the run hint, or the boost hint; it leaves the time scale alone.</summary>
public sealed partial class FTUE : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/PopUps/FTUE";
    public const string ANIM_FTUE01 = "FTUE01";
    public const string ANIM_FTUE02 = "FTUE02";
    public const string ANIM_FTUE03 = "FTUE03";
    public const string ANIM_DEFAULT = "Default";

    public enum FtueType { RUN = 0, BOOST = 1 }

    public SceneObject m_continueButton;

    public void Initialise(FtueType type)
    {
        var animator = m_uiAnimator ?? GetComponent<UIAnimator>();
        animator?.PlayAnimation(type == FtueType.RUN ? ANIM_FTUE01 : ANIM_FTUE03);
    }

    public void AnimEventShowContinueButton() => m_continueButton?.SetActive(true);

    public void OnContinuePressed() => Close(true);

    protected override void OnBackPressed()
    {
        if (IsLive(m_continueButton)) OnContinuePressed();
    }
}
