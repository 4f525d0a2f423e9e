using TLCore.UI;

/// <summary>Shown when the game comes back from the background during a run; holds time at 0 until closed.</summary>
public sealed partial class PausePopUp : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopupPausedAfterSoftReset";

    static bool s_showing;

    public static bool Showing() => s_showing;

    protected internal override void OnStart()
    {
        s_showing = true;
        GameTimeScale.Hold(GameTimeScale.PAUSE);
    }

    public void OnClosePressed()
    {
        s_showing = false;
        // Gone at once (hidden now, destroyed at the end of this frame); no sound and no Outro.
        SceneObject.SetActive(false);
        Engine.SceneObject.Destroy(SceneObject);
        // Time runs again only when no earnings pop-up still holds it.
        GameTimeScale.Release(GameTimeScale.PAUSE);
    }

    protected internal override void OnDestroyed()
    {
        if (s_showing)
        {
            s_showing = false;
            GameTimeScale.Release(GameTimeScale.PAUSE);
        }
        base.OnDestroyed();
    }

    internal static void ResetStatics() => s_showing = false;
}
