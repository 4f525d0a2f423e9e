using Engine;
using Engine.UI;
using TLCore;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game.Results;

/// <summary>
/// The game host with a pop-up canvas, the results' templates, and rewarded videos that wait for the test's
/// answer. Interstitials are refused at once (no ads manager) until <see cref="UseAds"/> puts in the real one.
/// </summary>
public sealed class ResultsHost : IDisposable
{
    public GameHost Game { get; } = new();
    public EngineLoop Loop => Game.Loop;
    public MarketView Market => Game.Market;
    public Canvas Canvas { get; }

    /// <summary>Every rewarded request: its placement and its answer.</summary>
    public readonly List<(string placement, Action<Tovrel.RewardResult> answer)> Videos = new();
    /// <summary>The placement of every interstitial shown, once <see cref="UseAds"/> has put in the real ads manager.</summary>
    public IReadOnlyList<string> Interstitials => Game.Ads.Interstitials;

    public ResultsHost()
    {
        Canvas = Game.UsePopUpCanvas();
        ResultsSetup.RegisterTemplates(Loop.Templates);
        Tovrel.s_rewardAds = () => (placement, answer) => Videos.Add((placement, answer));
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

    /// <summary>The real ads manager on the simulated SDK, for interstitials; rewarded videos stay the test's own.</summary>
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
