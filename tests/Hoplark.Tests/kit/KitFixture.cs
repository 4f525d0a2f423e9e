using Engine;
using Engine.UI;
using Hoplark.Tests.Game;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLCore.Interface;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Kit;

/// <summary>The game's buckets and the kit's own, so the kit's values are kept as in a game that registers it.</summary>
public sealed class KitBuckets : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketUpgrades());
        bucketsToAdd.Add(new BucketGameplay());
        bucketsToAdd.Add(new BucketFTUE());
        bucketsToAdd.Add(new BucketGameplaySubmodule());
    }
}

/// <summary>A headless game host with the kit's bucket, a pop-up canvas, recorded analytics and rewarded ads the test answers.</summary>
public sealed class KitFixture : IDisposable
{
    public GameHost Game { get; } = new();
    public EngineLoop Loop => Game.Loop;
    public Hoplark.Tests.Analytics.RecordingAnalytics Analytics { get; }
    public Canvas Canvas { get; }
    public readonly List<(string placement, Action<Tovrel.RewardResult> answer)> Videos = new();

    public KitFixture()
    {
        Game.Save.Initialise(new SceneObject("KitBuckets").AddComponent<KitBuckets>());
        Analytics = Game.Analytics;
        Canvas = Game.UsePopUpCanvas();
        Tovrel.s_rewardAds = () => (placement, answer) => Videos.Add((placement, answer));
        TLGameplay.KitTemplates.Register(Loop.Templates);
    }

    public GameSettings Settings => GameSettingsReader.Current();

    public IEnumerable<T> Sent<T>() where T : BaseSchema => Analytics.Events.OfType<T>();

    public void Dispose() => Game.Dispose();
}
