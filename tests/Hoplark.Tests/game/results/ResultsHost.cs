using Engine;
using Engine.UI;
using TLCore;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game.Results;

/// <summary>
/// The game host with a pop-up canvas, the results' templates, and rewarded videos that wait for the test's
/// answer; <see cref="UseAds"/> and <see cref="UseRealVideos"/> put in the real ads manager on the simulated SDK.
/// </summary>
public sealed class ResultsHost : IDisposable
{
    public GameHost Game { get; } = new();
    public EngineLoop Loop => Game.Loop;
    public MarketView Market => Game.Market;
    public Canvas Canvas { get; }

    readonly List<(string placement, Action<Tovrel.RewardResult> answer)> m_heldVideos = new();
    bool m_realAds;

    /// <summary>
    /// Every rewarded video with the test's answer to it: over the real ads, each the SDK showed (answered by
    /// the player on it); else each asked, held until the test answers.
    /// </summary>
    public IReadOnlyList<(string placement, Action<Tovrel.RewardResult> answer)> Videos => m_realAds
        ? Game.Ads.Videos.Select(p => (p, (Action<Tovrel.RewardResult>)AnswerOnScreen)).ToList()
        : m_heldVideos;
    /// <summary>The placement of every interstitial shown, once <see cref="UseAds"/> has put in the real ads manager.</summary>
    public IReadOnlyList<string> Interstitials => Game.Ads.Interstitials;

    public ResultsHost()
    {
        Canvas = Game.UsePopUpCanvas();
        ResultsSetup.RegisterTemplates(Loop.Templates);
        // Until the test asks for the real ads: rewarded videos wait for its answer, which may come late or
        // twice (the pay-once guards' tests need that, and no real ads layer answers so).
        Tovrel.s_rewardAds = () => (placement, answer) => m_heldVideos.Add((placement, answer));
    }

    /// <summary>Rewarded videos, too, of the real ads manager on the simulated SDK (see <see cref="UseAds"/>), answered by the player on them.</summary>
    public GameAds UseRealVideos()
    {
        var ads = UseAds();
        Tovrel.Reset();
        m_realAds = true;
        return ads;
    }

    /// <summary>The player on the video the SDK shows: watches it to its end, or closes it early; then the frames until the game has its result.</summary>
    void AnswerOnScreen(Tovrel.RewardResult result)
    {
        var ads = Game.Ads;
        int answered = ads.VideosAnswered;
        Assert.Equal(Vendors.Mediation.MediationAdUnits.REWARDED_VIDEO, ads.Sdk.ShowingAdUnit);
        if (result == Tovrel.RewardResult.Skipped) ads.Sdk.CloseShowingAd();
        else Assert.True(result == Tovrel.RewardResult.Finished, "a video on screen can only end watched or skipped; a test that fails it keeps the held videos");
        Assert.True(Loop.StepUntil(() => ads.VideosAnswered > answered, 120), "the ads manager never answered the video");
    }

    /// <summary>
    /// The run's distance as the results read it: the distance manager's live marker beside a character
    /// standing that far along.
    /// </summary>
    public float Distance
    {
        set
        {
            var manager = DistanceManager.Instance;
            if (manager.m_player == null)
            {
                Loop.Templates.Register(DistanceMarker.TEMPLATE_PATH, DistanceMarker.BuildTemplate);
                manager.m_marker = new Template(DistanceMarker.TEMPLATE_PATH);
                manager.m_player = new SceneObject("Player").AddComponent<PlayerCharacter>();
            }
            manager.m_player.Transform.Position = new System.Numerics.Vector3(0f, 0f, value);
            if (manager.GetDistanceMarker() == null) manager.SpawnMarker();
        }
    }

    /// <summary>The saved best distance, which the results' check raises.</summary>
    public static float BestDistance
    {
        get => Tovrel.GetFloat(BucketGameplay.BEST_DISTANCE, 0f);
        set => Tovrel.SetFloat(BucketGameplay.BEST_DISTANCE, value);
    }

    /// <summary>The current settings document (the built-in one), to change for one test.</summary>
    public GameSettings Settings => GameSettingsReader.Current();

    /// <summary>The real ads manager on the simulated SDK, for interstitials; rewarded videos stay held until <see cref="UseRealVideos"/>.</summary>
    public GameAds UseAds(bool loads = true) => Game.UseAds(loads);

    public void Answer(Tovrel.RewardResult result, int index = -1) => Videos[index < 0 ? Videos.Count - 1 : index].answer(result);

    public PopUpResults OpenResults(int amount)
    {
        // The round counter reads its cadence when it starts, as the scene's does before any results.
        if (!RoundManager.Exist)
        {
            RoundManager.Instance.Touch();
            Loop.Step();
        }
        var popup = TLCore.UI.PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME);
        popup.Configure(amount);
        Loop.Step();
        return popup;
    }

    public PopUpEarnings OpenEarnings(int amount)
    {
        var popup = TLCore.UI.PopUpBase.ShowPopup<PopUpEarnings>(PopUpEarnings.PREFAB_NAME);
        popup.Configure(amount);
        Loop.Step();
        return popup;
    }

    public void Dispose() => Game.Dispose();
}
