using Engine;
using Engine.UI;
using TLCore;

/// <summary>
/// The home screen: tries the rating prompt, switches banners on (not on the first start screen of the
/// first boot), shows the ambient cross-promotion, opens the settings pop-up and starts a run.
/// </summary>
public sealed partial class StartScreen : UI.Screen
{
    static bool s_firstInstance = true;

    public Transform m_ambientContainer;
    public int m_numJumps;

    protected override void OnWake() => HatManager.NUM_TIMES_HAT_CHANGED = 0;

    protected override void OnStart()
    {
        m_numJumps = Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0);
        Zozidovi.Rating?.TryShowRatingPopUp();
        int boots = Zozidovi.Core?.GetUseStats()?.GetNumberOfBoots() ?? 0;
        if (!s_firstInstance || boots >= 2) Zozidovi.Ads?.SetBannerAdsEnabled(true);
        Zozidovi.CrossPromotion?.TryShowCrossPromotionAmbient(m_ambientContainer);
        s_firstInstance = false;
    }

    public void StartGame()
    {
        if (Tovrel.CheckCanPlay())
        {
            m_numJumps += 1;
            Tovrel.SetInt(BucketGameplay.NUM_JUMPS, m_numJumps);
            GameplayEvents.SendGameStartedEvent();
            // The SDK's notice that play has begun (no boot interstitial after it). The game has no levels or
            // stages to report, so it raises the notice without the progress manager's level-progress event.
            TLGameCore.Events.GameCoreEvents.SendGameStageStartedEvent();
            GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
            ProjectAnalyticsHandler.SendLevelStartedEvent();
        }
        GameSounds.Play(GameSounds.StartPressed);
    }

    public void OnSettingsPressed()
    {
        GameSounds.Play(GameSounds.ButtonPositive);
        TLCore.UI.PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME);
    }

    internal static void ResetStatics()
    {
        s_firstInstance = true;
        HatManager.NUM_TIMES_HAT_CHANGED = 0;
    }
}
