using System.Diagnostics;
using Engine.Storage;
using Hoplark.Tests.Backend;
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;
using TLMarket.Events;
using TLMarket.Market;
using TLServer.Requests;
using TLServer.Server;
using static TLMarket.Market.MutationHistoryManager;
using Engine.Net;

namespace Hoplark.Tests.Economy;

/// <summary>
/// Coins across crashes, damaged files and a full disk, with the real market against the fake backend: an
/// acknowledgement's bank reaches the cache file before its entries go and is never counted twice at a start,
/// an upgrade's level and spend are stored together, a damaged journal keeps every entry it can read, and a
/// change that cannot be stored is refused.
/// </summary>
[Collection("Global state")]
public class CrashSafeCoinsTests : IDisposable
{
    readonly EconomyHost m_host = new();

    public void Dispose() => m_host.Dispose();

    MarketManager Market => m_host.Market;
    string Persistent => DataFolder.Current.PersistentDataPath;

    /// <summary>A restart after a crash with no network: only what is on disk counts.</summary>
    void CrashAndRestartOffline(Action beforeMarket = null) =>
        m_host.Restart(quitCleanly: false, beforeMarket: () =>
        {
            Network.OverrideForThisFlow = Reachability.NotReachable;
            beforeMarket?.Invoke();
        });

    /// <summary>Save data with the game's buckets, as start-up's core step makes it, and the core UI when given.</summary>
    static void StartSaveData(TLCore.UI.CoreUI coreUI = null)
    {
        var save = new SaveDataManager();
        save.Initialise(new Engine.SceneObject("SaveDataInterface").AddComponent<ProjectSaveDataInterface>());
        var stats = new UseStatsManager();
        stats.Initialise(save);
        Zozidovi.InitialiseCoreZozidovi(save, stats, coreUI);
    }

    /// <summary>The core UI of start-up: a canvas for pop-ups and the information pop-up's template.</summary>
    static TLCore.UI.CoreUI PopUpCanvas()
    {
        var loop = Engine.EngineLoop.Current;
        var coreUI = new Engine.SceneObject("CoreUIInterface").AddComponent<TLCore.Interface.CoreUIInterface>();
        coreUI.m_infoPopUp = new Engine.Template(TLCore.UI.PopUpInfo.TEMPLATE_PATH);
        loop.Templates.Register(TLCore.UI.PopUpInfo.TEMPLATE_PATH, TLCore.UI.PopUpInfo.BuildTemplate);
        coreUI.m_canvas = Engine.SceneObject.Create<Engine.UI.RectTransform>("PopUpCanvas").AddComponent<Engine.UI.Canvas>();
        ResultsSetup.RegisterTemplates(loop.Templates);
        return new TLCore.UI.CoreUI { m_delegate = coreUI };
    }

    [SkippableFact]
    public void A_collect_on_a_full_disk_keeps_the_earnings_pop_up_says_why_and_pays_once_there_is_room() => OnSmallDisk(mount =>
    {
        using var host = new EconomyHost(Path.Combine(mount, "data"));
        host.Economy.SetBank("coin", 100);
        host.Start().Ready();
        StartSaveData(PopUpCanvas());
        host.Settle();
        Assert.True(host.Backend.Server.WriteOutCache(false));
        var loop = Engine.EngineLoop.Current;
        var pointer = Engine.Input.ScriptedPointerSource.Attach(loop);
        var earnings = TLCore.UI.PopUpBase.ShowPopup<PopUpEarnings>(PopUpEarnings.PREFAB_NAME);
        earnings.Configure(25);
        loop.Step(2);
        int balance = host.Market.GetBalanceForCurrency("coin");
        void Collect()
        {
            pointer.Tap((Engine.UI.RectTransform)earnings.m_collectButton.Transform);
            loop.Step(3);
        }

        var filler = FillUp(mount);
        Collect();
        Assert.False(earnings.IsDestroyed || earnings.IsClosing);
        Assert.True(PopUpEarnings.Showing());
        var message = Engine.SceneObject.FindFirstOfType<TLCore.UI.PopUpInfo>();
        Assert.NotNull(message);
        Assert.Equal(ResultsTexts.Get(CoinsNotStored.NOT_STORED), message.m_bodyText.Value);
        Assert.Equal(balance, host.Market.GetBalanceForCurrency("coin"));
        Assert.Empty(host.EntriesOnDisk());

        // The back key closes the message only; the coins are still on offer.
        TLCore.Events.CoreEvents.SendSystemBackPressedEvent();
        Assert.True(loop.StepUntil(() => message.IsDestroyed, 300));
        Assert.False(earnings.IsDestroyed || earnings.IsClosing);

        // Room again: the same collect pays, once, and the pop-up goes.
        File.Delete(filler);
        Collect();
        Collect();
        Assert.Equal(balance + 50, host.Market.GetBalanceForCurrency("coin"));
        Assert.True(loop.StepUntil(() => earnings.IsDestroyed, 300));
        Assert.Null(Engine.SceneObject.FindFirstOfType<TLCore.UI.PopUpInfo>());
        Assert.Equal(new[] { 50 }, host.EntriesOnDisk().Select(e => e.amount));
        host.Restart(quitCleanly: false, beforeMarket: () => Network.OverrideForThisFlow = Reachability.NotReachable);
        Assert.Equal(balance + 50, host.Market.GetBalanceForCurrency("coin"));
    });

    [Fact]
    public void The_first_acknowledgement_before_any_bank_answer_leaves_its_bank_in_the_cache_file()
    {
        // The bank endpoint fails: the only bank the client ever gets comes with the acknowledgement.
        m_host.Fake.Script(FakeBackend.Mode.Drop, int.MaxValue, "bank");
        m_host.Economy.SetBank("coin", 30);
        m_host.Start();
        Assert.True(m_host.PumpUntil(() => m_host.Count("InventoryFetched") >= 1));
        Market.DoCurrencyTransaction("coin", -5, "spend");
        m_host.Settle();
        Assert.Equal(25, m_host.Economy.Bank["coin"]);
        Assert.Equal(25, Market.GetBalanceForCurrency("coin"));

        CrashAndRestartOffline();
        Assert.Empty(m_host.Journal.GetPendingMutations());
        Assert.Equal(25, Market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public void A_crash_after_the_cache_file_but_before_the_journal_forgets_its_entries_counts_them_once()
    {
        m_host.Economy.SetBank("coin", 100);
        m_host.Start().Ready();
        m_host.Settle();
        Market.DoCurrencyTransaction("coin", 12, "bonus");
        Market.DoCurrencyTransaction("coin", -7, "spend");
        // The store as it stands with both entries pending: the crash comes before the acknowledgement's save.
        var before = File.ReadAllBytes(Path.Combine(m_host.Backend.Folder, PreferenceStore.FileName));
        m_host.Settle();
        Assert.Equal(105, m_host.Economy.Bank["coin"]);

        File.WriteAllBytes(Path.Combine(m_host.Backend.Folder, PreferenceStore.FileName), before);
        CrashAndRestartOffline();
        Assert.Equal(105, Market.GetBalanceForCurrency("coin"));
        Assert.Empty(m_host.Journal.GetPendingMutations());
        Assert.Empty(m_host.EntriesOnDisk());
    }

    [Fact]
    public void A_bank_fetched_while_an_upload_is_unanswered_does_not_count_its_entries_twice()
    {
        m_host.Economy.SetBank("coin", 100);
        m_host.Start().Ready();
        m_host.Settle();
        // The upload is applied by the backend, but its answer is lost.
        m_host.Economy.LoseNextUploadAnswer = true;
        Market.DoCurrencyTransaction("coin", -40, "spend");
        Assert.True(m_host.PumpUntil(() => m_host.Economy.Applied >= m_host.Journal.CurrentMutationIndex - 1));
        Assert.Equal(60, m_host.Economy.Bank["coin"]);
        int fetched = m_host.Count("BankFetched");
        Market.BankManager.HandleNewPlayer(null); // asks for the bank again
        Assert.True(m_host.PumpUntil(() => m_host.Count("BankFetched") > fetched));
        Assert.Equal(60, Market.GetBalanceForCurrency("coin"));
        m_host.Backend.Server.WriteOutCache(false);

        CrashAndRestartOffline();
        Assert.Equal(60, Market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public void A_paid_upgrade_keeps_its_level_and_its_spend_together_through_a_crash()
    {
        m_host.Economy.SetBank("coin", 1000);
        m_host.Start().Ready();
        m_host.Backend.Server.WriteOutCache(false); // the fetched bank, as the last pause left it
        StartSaveData();
        var upgrades = UpgradeManager.Instance;
        int cost = upgrades.GetCostForNextUpgrade(UpgradeManager.UpgradeType.JUMP);
        upgrades.HandlePurchaseUpgrade(UpgradeManager.UpgradeType.JUMP, false);
        Assert.Equal(1000 - cost, Market.GetBalanceForCurrency("coin"));

        // No pause, no quit, no results pop-up: the crash comes straight after the purchase.
        CrashAndRestartOffline(() => StartSaveData());
        Assert.Equal(1, upgrades.GetUpgradeLevel(UpgradeManager.UpgradeType.JUMP));
        Assert.Equal(1000 - cost, Market.GetBalanceForCurrency("coin"));
    }

    /// <summary>A journal of 24 entries (a cached bank of 50 beside it), then its store file cut or zeroed.</summary>
    (byte[] store, string cacheFolder) JournalWithEntries()
    {
        m_host.Economy.SetBank("coin", 50);
        m_host.Start().Ready();
        m_host.Settle();
        Network.OverrideForThisFlow = Reachability.NotReachable;
        for (int i = 1; i <= 24; i++)
            Assert.True(i % 3 == 0 ? m_host.Journal.DoInventoryTransaction("hat", 1) : m_host.Journal.DoBankTransaction("coin", i % 4 == 0 ? -i : i * 10, "d" + i));
        m_host.Backend.Server.WriteOutCache(false);
        return (File.ReadAllBytes(Path.Combine(m_host.Backend.Folder, PreferenceStore.FileName)), Persistent);
    }

    public static TheoryData<string> StoreDamages() => new() { "cut", "zeroed" };

    [Theory]
    [MemberData(nameof(StoreDamages))]
    public void A_damaged_store_keeps_every_rescued_entry_and_never_counts_below_them(string damage)
    {
        var (good, _) = JournalWithEntries();
        string file = Path.Combine(m_host.Backend.Folder, PreferenceStore.FileName);
        int step = Math.Max(1, good.Length / 60);
        for (int at = 0; at < good.Length; at += step)
        {
            var bad = (byte[])good.Clone();
            if (damage == "cut") bad = bad[..at];
            else Array.Clear(bad, at, Math.Min(64, bad.Length - at));
            foreach (var aside in Directory.GetFiles(m_host.Backend.Folder, "preferences.*")) File.Delete(aside);
            File.WriteAllBytes(file, bad);

            // What the store can read of the damaged file: the entries that survived.
            var rescued = new PreferenceStore(m_host.Backend.Folder).Keys
                .Where(k => k.StartsWith(TRANSACTION, StringComparison.Ordinal) && k != MUTATION_INDEX).ToList();
            File.WriteAllBytes(file, bad);
            foreach (var aside in Directory.GetFiles(m_host.Backend.Folder, "preferences.damaged-*")) File.Delete(aside);
            CrashAndRestartOffline();

            var pending = m_host.Journal.GetPendingMutations();
            string where = $"{damage} at {at} of {good.Length}";
            Assert.True(rescued.Count == pending.Count, where + $": {rescued.Count} entries rescued, {pending.Count} in the journal");
            Assert.All(pending, m => Assert.True(m.mutationIndex < m_host.Journal.CurrentMutationIndex, where));
            int proven = 50 + pending.Where(m => m.objectType == ObjectType.BANK).Sum(m => m.amount);
            Assert.True(Market.GetBalanceForCurrency("coin") == Math.Max(0, proven), where + $": balance {Market.GetBalanceForCurrency("coin")}, proven {proven}");
            // A new change takes an index no rescued entry holds.
            Assert.True(m_host.Journal.DoBankTransaction("coin", 1, "after"), where);
            Assert.Equal(pending.Count + 1, m_host.Journal.GetPendingMutations().Select(m => m.mutationIndex).Distinct().Count());
        }
    }

    [Theory]
    [MemberData(nameof(StoreDamages))]
    public void A_damaged_cache_file_falls_back_to_the_previous_bank_kept_aside_and_keeps_every_entry(string damage)
    {
        var (_, folder) = JournalWithEntries();
        m_host.Backend.Server.WriteOutCache(false); // the previous file holds the same good record
        string current = Path.Combine(folder, ServerCache.FILE_GZIP + "1");
        var good = File.ReadAllBytes(current);
        int step = Math.Max(1, good.Length / 40);
        int pendingBefore = m_host.Journal.GetPendingMutations().Count;
        int expected = Market.GetBalanceForCurrency("coin");
        for (int at = 0; at < good.Length; at += step)
        {
            var bad = (byte[])good.Clone();
            if (damage == "cut") bad = bad[..at];
            else Array.Clear(bad, at, Math.Min(32, bad.Length - at));
            File.WriteAllBytes(current, bad);
            CrashAndRestartOffline();
            string where = $"{damage} at {at} of {good.Length}";
            Assert.True(pendingBefore == m_host.Journal.GetPendingMutations().Count, where);
            Assert.True(expected == Market.GetBalanceForCurrency("coin"), where + $": balance {Market.GetBalanceForCurrency("coin")}");
            // The next write keeps the damaged file aside and never rotates it over the good previous one.
            m_host.Backend.Server.WriteOutCache(false);
            Assert.True(File.Exists(Path.Combine(folder, ServerCache.FILE_GZIP + "2")), where);
            File.WriteAllBytes(current, good);
        }
        Assert.Single(Directory.GetFiles(folder, "*damaged*"));
    }

    [SkippableFact]
    public void A_full_disk_refuses_every_change_it_cannot_store_and_keeps_the_previous_files_readable() => OnSmallDisk(FullDisk);

    /// <summary>Runs the body over a small file system of its own, mounted for it; skipped where none can be mounted.</summary>
    static void OnSmallDisk(Action<string> body)
    {
        var mount = Path.Combine(Path.GetTempPath(), "hoplark-full-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mount);
        bool mounted = Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", mount);
        try
        {
            Skip.IfNot(mounted, "No small file system can be mounted here.");
            body(mount);
        }
        finally
        {
            if (mounted) Run("umount", "-l", mount);
            try { Directory.Delete(mount, true); } catch { }
        }
    }

    /// <summary>Fills the file system to the last byte; answers the filler, whose removal makes room again.</summary>
    static string FillUp(string mount)
    {
        var filler = Path.Combine(mount, "filler");
        using var fill = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try { while (true) fill.Write(block); }
        catch (IOException) { }
        try { fill.Flush(); } catch (IOException) { }
        return filler;
    }

    void FullDisk(string mount)
    {
        using var host = new EconomyHost(Path.Combine(mount, "data"));
        host.Economy.SetBank("coin", 500);
        host.Economy.Products.Add(FakeEconomy.Product("product-1", "hat_pack", 60, sideEffects: ("inventory_item", "hat", 1)));
        host.Start().Ready();
        StartSaveData();
        host.Settle();
        Assert.True(host.Backend.Server.WriteOutCache(false));
        Assert.True(host.Backend.Server.WriteOutCache(false));
        var market = host.Market;
        var product = market.GetProductWithCode("hat_pack");
        Assert.NotNull(product);
        var store = Path.Combine(host.Backend.Folder, PreferenceStore.FileName);
        var cacheFile = Path.Combine(DataFolder.Current.PersistentDataPath, ServerCache.FILE_GZIP + "1");
        var storeBefore = File.ReadAllBytes(store);
        var cacheBefore = File.ReadAllBytes(cacheFile);

        var filler = FillUp(mount);
        int balance = market.GetBalanceForCurrency("coin");
        host.Events.Clear();

        Assert.False(GameCoins.DoTransaction(40, "while_away"));
        Assert.Equal(balance, market.GetBalanceForCurrency("coin"));
        Assert.Equal(0, host.Count("CurrencyUpdated"));

        ProductManager.PurchaseResult result = ProductManager.PurchaseResult.NONE;
        market.BuyProduct(product, (_, r) => result = r);
        Assert.Equal(ProductManager.PurchaseResult.ERROR, result);
        Assert.Equal(balance, market.GetBalanceForCurrency("coin"));
        Assert.Equal(0, market.GetPlayerInventoryQuantityOfInventoryItem(new InventoryItem { code = "hat" }));

        var upgrades = UpgradeManager.Instance;
        upgrades.HandlePurchaseUpgrade(UpgradeManager.UpgradeType.JUMP, false);
        Assert.Equal(0, upgrades.GetUpgradeLevel(UpgradeManager.UpgradeType.JUMP));
        Assert.Equal(balance, market.GetBalanceForCurrency("coin"));

        // Two cache writes in a row fail; both files stay as they were.
        Assert.False(host.Backend.Server.WriteOutCache(false));
        Assert.False(host.Backend.Server.WriteOutCache(false));
        Assert.Equal(cacheBefore, File.ReadAllBytes(cacheFile));
        Assert.Equal(storeBefore, File.ReadAllBytes(store));
        Assert.Empty(host.EntriesOnDisk());

        // Room again: the next change is stored, and a crash keeps exactly it.
        File.Delete(filler);
        Assert.True(GameCoins.DoTransaction(40, "while_away"));
        host.Restart(quitCleanly: false, beforeMarket: () => Network.OverrideForThisFlow = Reachability.NotReachable);
        Assert.Equal(balance + 40, host.Market.GetBalanceForCurrency("coin"));
    }

    static bool Run(string tool, params string[] args)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p == null || !p.WaitForExit(10_000)) return false;
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
