using System.Globalization;
using Engine;
using Engine.Storage;
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;
using TLMarket.Market;
using TLServer.Requests;
using TLServer.Server;
using Engine.Net;

namespace JournalKillHost;

/// <summary>
/// The game's economy as start-up wires it (save data with the game's buckets, the backend queue with
/// player registration, the market), against the backend whose URL it is given, doing what a player's coins
/// go through until it is killed: earnings, product purchases (grants and price), paid upgrades, and the
/// uploads and acknowledgements that the queue runs between them.
///
/// Standard output is the protocol. First "state …" with what the start reads from disk before any answer
/// arrives; then for each change "begin ID KIND COINS ITEMS LEVELS" before it starts (the change it means to
/// make) and "done ID made|refused" once it returned.
/// </summary>
public static class EconomyDriver
{
    public const string ITEM = "hat";
    public const string PRODUCT = "hat_pack";
    static readonly UpgradeManager.UpgradeType[] s_upgrades = { UpgradeManager.UpgradeType.JUMP, UpgradeManager.UpgradeType.JETPACK, UpgradeManager.UpgradeType.OFFLINE };

    public static int Run(string folder, int seed, string backendUrl)
    {
        Log.EchoToConsole = false;
        var clock = new ManualClock();
        var loop = new EngineLoop(clock);
        DataFolder.Current = new DataFolder(folder);
        PreferenceStore.Current = new PreferenceStore(folder);
        Vendors.CrashReporter.CrashReporter.Default = new Vendors.CrashReporter.CrashReporter(folder);
        BackendConfig.Current = BackendConfig.Of(backendUrl + "live/", backendUrl + "test/", "hoplark-test");
        Network.Override = Reachability.ViaLocalNetwork;

        var saveInterface = new SceneObject("SaveDataInterface").AddComponent<ProjectSaveDataInterface>();
        var save = new SaveDataManager();
        save.Initialise(saveInterface);
        var stats = new UseStatsManager();
        stats.Initialise(save);
        Zozidovi.InitialiseCoreZozidovi(save, stats);

        var server = new Server();
        var ab = new ClientABTestSystem();
        ab.Initialise((ClientABTestScriptable)null);
        server.Initialise(null);
        Zozidovi.InitialiseServerZozidovi(server, ab);
        new PlayerHandler().Initialise(server, null, ab);
        var market = new MarketManager();
        Zozidovi.InitialiseMarketZozidovi(market);
        market.Initialise(null);
        var upgrades = UpgradeManager.Instance;

        var output = Console.Out;
        output.WriteLine(State(market));
        output.Flush();

        var random = new Random(seed);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        void Pump(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                Thread.Sleep(1);
                double now = watch.Elapsed.TotalSeconds;
                clock.FrameSeconds = Math.Clamp(now - last, 0.001, 0.1);
                last = now;
                loop.Step();
            }
        }

        for (int i = 0; i < 100_000; i++)
        {
            string id = seed.ToString(CultureInfo.InvariantCulture) + "-" + i.ToString(CultureInfo.InvariantCulture);
            int roll = random.Next(10);
            var product = market.GetProductWithCode(PRODUCT);
            var type = s_upgrades[random.Next(s_upgrades.Length)];
            if (roll < 2 && product != null && market.CanAffordProduct(product))
            {
                int grant = product.sideEffects?.FirstOrDefault()?.quantity ?? 0;
                Begin(output, id, "purchase", -product.GetCost(), grant, 0);
                ProductManager.PurchaseResult result = ProductManager.PurchaseResult.NONE;
                market.BuyProduct(product, (_, r) => result = r);
                Done(output, id, result == ProductManager.PurchaseResult.SUCCESS);
            }
            else if (roll < 4 && upgrades.CanAffordNextLevel(type) && !IsMaxLevel(upgrades, type))
            {
                int cost = upgrades.GetCostForNextUpgrade(type);
                int before = SavedLevel(type);
                Begin(output, id, "upgrade-" + type, -cost, 0, 1);
                upgrades.HandlePurchaseUpgrade(type, false);
                Done(output, id, SavedLevel(type) == before + 1);
            }
            else
            {
                int amount = random.Next(1, 120);
                Begin(output, id, "earn", amount, 0, 0);
                Done(output, id, GameCoins.DoTransaction(amount, "e" + id));
            }
            Pump(random.Next(0, 4));
        }
        return 0;
    }

    /// <summary>As the upgrade panel: a maximal jump or jetpack is not offered.</summary>
    static bool IsMaxLevel(UpgradeManager upgrades, UpgradeManager.UpgradeType type) => type switch
    {
        UpgradeManager.UpgradeType.JUMP => SavedLevel(type) >= upgrades.LevelMaxJump(),
        UpgradeManager.UpgradeType.JETPACK => SavedLevel(type) >= upgrades.LevelMaxJetpack(),
        _ => false,
    };

    static int SavedLevel(UpgradeManager.UpgradeType type) => Tovrel.GetInt(BucketUpgrades.UPGRADE_LEVEL, UpgradeManager.BASE_LEVEL, type.ToString());

    static void Begin(TextWriter output, string id, string kind, int coins, int items, int levels)
    {
        output.WriteLine(string.Join(' ', "begin", id, kind, coins.ToString(CultureInfo.InvariantCulture),
            items.ToString(CultureInfo.InvariantCulture), levels.ToString(CultureInfo.InvariantCulture)));
        output.Flush();
    }

    static void Done(TextWriter output, string id, bool made)
    {
        output.WriteLine("done " + id + (made ? " made" : " refused"));
        output.Flush();
    }

    /// <summary>"state coins=N hat=N JUMP=N JETPACK=N OFFLINE=N pending=d1,d2,…": the start, before any answer.</summary>
    static string State(MarketManager market)
    {
        var pending = market.MutationHistoryManager.GetPendingMutations()
            .Where(m => m.objectType == MutationHistoryManager.ObjectType.BANK)
            .SelectMany(m => (m.description ?? "").Split(';'))
            .Where(d => d.Length > 0);
        var item = new InventoryItem { code = ITEM };
        return "state coins=" + market.GetBalanceForCurrency(GameCoins.COIN)
            + " hat=" + market.GetPlayerInventoryQuantityOfInventoryItem(item)
            + string.Concat(s_upgrades.Select(t => " " + t + "=" + SavedLevel(t)))
            + " pending=" + string.Join(',', pending);
    }
}
