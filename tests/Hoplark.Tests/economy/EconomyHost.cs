using Engine.Storage;
using TLAnalytics.Analytics;
using Hoplark.Tests.Backend;
using TLCore;
using TLMarket.Events;
using TLMarket.Market;
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.Economy;

/// <summary>
/// The game's market over the backend client, against the fake backend with its economy endpoints:
/// start-up's order (queue, player registration, market), restarts over the same folder, and a record of
/// the market's events and analytics.
/// </summary>
public sealed class EconomyHost : IDisposable
{
    public readonly BackendHost Backend;
    public readonly FakeEconomy Economy;
    public MarketManager Market { get; private set; }
    public MutationHistoryManager Journal => Market.MutationHistoryManager;
    public readonly List<string> Events = new();
    public readonly List<(string name, Dictionary<string, object> values)> Analytics = new();
    long m_clockShiftMs;

    /// <summary>Moves the system's clock ahead of real time (the journal's send time-out follows it).</summary>
    public long ClockShiftMs
    {
        get => m_clockShiftMs;
        set { Backend.Clock.ShiftUtc(value - m_clockShiftMs); m_clockShiftMs = value; }
    }

    public EconomyHost(string folder = null)
    {
        Backend = new BackendHost(folder: folder);
        Economy = new FakeEconomy(Backend.Fake);
    }

    public FakeBackend Fake => Backend.Fake;
    public PreferenceStore Store => PreferenceStore.Current;
    public IReadOnlyList<FakeBackend.Received> Uploads => Fake.RequestsTo("partial-online-data");

    /// <summary>Start-up's order: the queue, player registration (or the stored player), then the market.</summary>
    public EconomyHost Start(bool withPlayerHandler = true, Action beforeMarket = null)
    {
        Backend.Start();
        Hook();
        if (withPlayerHandler)
        {
            var ab = new ClientABTestSystem();
            ab.Initialise((ClientABTestScriptable)null);
            new PlayerHandler().Initialise(Backend.Server, null, ab);
        }
        beforeMarket?.Invoke();
        Market = new MarketManager();
        Zozidovi.InitialiseMarketZozidovi(Market);
        Market.Initialise(null);
        return this;
    }

    /// <summary>
    /// A new process over the same folder. A clean quit writes the response cache as the quit fan-out does;
    /// otherwise the process ends as in a crash, with only what was already on disk.
    /// </summary>
    public EconomyHost Restart(bool withPlayerHandler = true, Action beforeMarket = null, bool quitCleanly = true)
    {
        if (quitCleanly) Backend.Server?.WriteOutCache(false);
        // A crash loses whatever the store held in memory only.
        else PreferenceStore.Current = new PreferenceStore(Backend.Folder);
        Market = null;
        Events.Clear();
        Analytics.Clear();
        Backend.Restart(beforeStart: null);
        // The queue was started by the restart; what follows is the rest of start-up.
        Hook();
        if (withPlayerHandler)
        {
            var ab = new ClientABTestSystem();
            ab.Initialise((ClientABTestScriptable)null);
            new PlayerHandler().Initialise(Backend.Server, null, ab);
        }
        beforeMarket?.Invoke();
        Market = new MarketManager();
        Zozidovi.InitialiseMarketZozidovi(Market);
        Market.Initialise(null);
        return this;
    }

    void Hook()
    {
        MarketEvents.Reset();
        // A new process's clock: the machine's, shifted as far as the test moved it.
        Backend.Clock.ShiftUtc(m_clockShiftMs);
        MarketEvents.ProductsFetched += () => Events.Add("ProductsFetched");
        MarketEvents.InventoryItemsFetched += () => Events.Add("InventoryItemsFetched");
        MarketEvents.InventoryFetched += () => Events.Add("InventoryFetched");
        MarketEvents.BankFetched += () => Events.Add("BankFetched");
        MarketEvents.CurrencyUpdated += () => Events.Add("CurrencyUpdated");
        var analytics = new AnalyticsManager();
        analytics.RegisterProvider(new RecordingProvider(Analytics));
        Zozidovi.InitialiseAnalyticsZozidovi(analytics);
    }

    public int Count(string marketEvent) => Events.Count(e => e == marketEvent);

    public bool PumpUntil(Func<bool> condition, double wallSeconds = 10) => Backend.PumpUntil(condition, wallSeconds);
    public void PumpFor(double wallSeconds) => Backend.PumpFor(wallSeconds);

    /// <summary>Registered and the first fresh bank, inventory and products answers in.</summary>
    public EconomyHost Ready()
    {
        Assert.True(PumpUntil(() => Count("BankFetched") >= 1 && Count("InventoryFetched") >= 1 && Count("InventoryItemsFetched") >= 1 && Count("ProductsFetched") >= 1));
        return this;
    }

    /// <summary>Waits until the backend has acknowledged every entry the journal holds.</summary>
    public void Settle()
    {
        Assert.True(PumpUntil(() => Journal.GetPendingMutations().Count == 0 && Journal.LastMutationIndexSent + 1 == Journal.CurrentMutationIndex));
    }

    /// <summary>The stored journal entries, read from a fresh store over the file on disk.</summary>
    public List<MutationHistoryManager.Mutation> EntriesOnDisk()
    {
        var disk = new PreferenceStore(Backend.Folder);
        return disk.Keys.Where(k => k.StartsWith(MutationHistoryManager.TRANSACTION, StringComparison.Ordinal) && k != MutationHistoryManager.MUTATION_INDEX)
            .Select(k => PlainJson.FromJson<MutationHistoryManager.Mutation>(disk.GetString(k)))
            .Where(m => m != null).OrderBy(m => m.mutationIndex).ToList();
    }

    sealed class RecordingProvider : BaseProvider
    {
        readonly List<(string, Dictionary<string, object>)> m_events;
        public RecordingProvider(List<(string, Dictionary<string, object>)> events) => m_events = events;
        public override void StartSession() { }
        public override void FlushSession() { }
        protected override void LogEventInternal(BaseSchema schema) => m_events.Add((schema.EventName, schema.GetDataDictionary()));
    }

    public void Dispose()
    {
        MarketEvents.Reset();
        Backend.Dispose();
    }
}
