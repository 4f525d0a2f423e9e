using Engine;
using TLCore.Interface;
using TLCore.SaveData;
using TLGameplay;
using TLGameSettings.GameSettings;
using Order = TLGameSettings.GameSettings.GameSettings.CosmeticSettings.OrderableClientID;

namespace Hoplark.Tests.Game.Results;

/// <summary>The game's buckets plus the kit's own, so that the kit's values are kept, as a game that registers it would.</summary>
public sealed class KitSaveInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketUpgrades());
        bucketsToAdd.Add(new BucketGameplay());
        bucketsToAdd.Add(new BucketFTUE());
        bucketsToAdd.Add(new BucketGameplaySubmodule());
    }
}

/// <summary>The results host with the kit's bucket and a cosmetic manager over cosmetics named in the test.</summary>
public sealed class KitHost : IDisposable
{
    public ResultsHost Results { get; } = new();
    public EngineLoop Loop => Results.Loop;
    public GameSettings Settings => Results.Settings;

    public KitHost()
    {
        Results.Game.Save.Initialise(new SceneObject("KitSaveInterface").AddComponent<KitSaveInterface>());
    }

    public static CosmeticData Cosmetic(string id) => new() { clientID = id, localKey = "Cosmetic." + id };

    /// <summary>A manager over the ids (the first is the default), in a settings order of the given ids.</summary>
    public CosmeticManager Cosmetics(string[] ids, params (string id, int order)[] order)
    {
        Settings.gameplaySettings.cosmeticSettings.cosmeticOrder = order.Select(o => new Order { clientID = o.id, order = o.order }).ToArray();
        var obj = new SceneObject("CosmeticManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<CosmeticManager>();
        manager.m_cosmetics = ids.Select(Cosmetic).ToList();
        manager.m_defaultCosmetic = manager.m_cosmetics[0];
        obj.SetActive(true);
        Loop.Step();
        return manager;
    }

    public void Dispose() => Results.Dispose();
}
