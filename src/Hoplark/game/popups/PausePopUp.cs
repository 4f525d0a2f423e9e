using TLCore.UI;

/// <summary>Shown when the game comes back from the background during a run; holds time at 0 until closed.</summary>
public sealed partial class PausePopUp : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopupPausedAfterSoftReset";

    static bool s_showing;

    // Whether this instance holds the time scale, so a closed pop-up destroyed later never lets go of a newer one's hold.
    bool m_holding;

    public static bool Showing() => s_showing;

    protected override void OnStart()
    {
        s_showing = true;
        m_holding = true;
        GameTimeScale.Hold(GameTimeScale.PAUSE);
    }

    public void OnClosePressed()
    {
        s_showing = false;
        m_holding = false;
        // Gone at once (hidden now, destroyed at the end of this frame); no sound and no Outro.
        SceneObject.SetActive(false);
        Engine.SceneObject.Destroy(SceneObject);
        // Time runs again only when no earnings pop-up still holds it.
        GameTimeScale.Release(GameTimeScale.PAUSE);
    }

    // The back key resumes, as the pop-up's own button does.
    protected override void OnBackPressed() => OnClosePressed();

    protected override void OnDestroyed()
    {
        if (m_holding)
        {
            m_holding = false;
            s_showing = false;
            GameTimeScale.Release(GameTimeScale.PAUSE);
        }
        base.OnDestroyed();
    }

    internal static void ResetStatics() => s_showing = false;
}
