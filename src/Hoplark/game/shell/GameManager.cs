using Engine.UI;
using TLCore.Utils;

/// <summary>Hands the screen stack the main scene's root canvas and opens the start screen.</summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    public Canvas m_canvas;

    protected override void Init()
    {
        UI.ScreenManager.Instance.SetRootCanvas(m_canvas);
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN, false);
    }
}
