/*
 * Drives a GameSettingsManager through reads, answers, failures and pauses, and checks which
 * requests it sends and which document it returns. Services stands in for the backend and only
 * records requests, so a request stays in flight until the test itself reports a success or a
 * failure. Cache writes, analytics events and update notifications go into the one Calls list,
 * which lets tests assert their order across sources. The manager's time comes from a manual clock
 * that tests move with Wait. The update event is static, so the constructor subscribes and Dispose
 * has to unsubscribe.
 */
using Engine;
using TLGameSettings.GameSettings;
using TLServer.Requests;

namespace Hoplark.Tests.Settings;

/// <summary>
/// xUnit doesn't run classes of the same collection in parallel, which keeps other tests in it from
/// raising or changing the static update event meanwhile.
/// </summary>
[Collection("Global state")]
public sealed class GameSettingsManagerTests : IDisposable
{
    const long Origin = 1_700_000_000_000;

    /// <summary>The backend, cache, analytics and clock as the manager sees them, recorded in one list.</summary>
    sealed class Services : IGameSettingsServices
    {
        readonly ManualClock m_clock;
        public Services(ManualClock clock) => m_clock = clock;

        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds the cache time-out of each request in sending order, so its length is also the
        /// number of requests.
        /// </summary>
        public readonly List<int> Requests = new();
        public GameSettingsManager NewPlayerListener;
        public bool HasUsageStatistics { get; set; } = true;
        /// <summary>
        /// -1 means that no loading start was recorded.
        /// </summary>
        public long LoadingStartTime { get; set; } = -1;

        public void GetGameSettings(GameSettingsManager manager, int cacheTimeout) => Requests.Add(cacheTimeout);
        public void WriteOutCache() => Calls.Add("cache written");
        public void ListenForNewPlayer(GameSettingsManager manager) => NewPlayerListener = manager;
        /// <summary>
        /// Rounded rather than truncated, so that 600.001 seconds counts as 600001 ms despite
        /// floating-point error. The delay tests turn on that single millisecond.
        /// </summary>
        public long GetEpochTimeMills() => Origin + (long)Math.Round(m_clock.Now * 1000);
        public int GetNumberOfBoots() => 3;
        public void AddGameSettingsReceivedEvent(float duration, int boots) => Calls.Add($"game_settings_received {duration} {boots}");
    }

    /// <summary>
    /// An answer can carry the document as helper object, as the "settings" hit, as both or as
    /// neither. Whatever isn't set, or is of another type, comes back as null.
    /// </summary>
    sealed class Answer : IGameSettingsAnswer
    {
        public ServerObjectBase Helper;
        public ServerObjectBase Settings;
        public T GetHelperObject<T>() where T : ServerObjectBase => Helper as T;
        public T GetHit<T>(string key) where T : ServerObjectBase => key == "settings" ? Settings as T : null;
    }

    sealed class BuiltIn : GameSettingsManager.IDelegate
    {
        /// <summary>
        /// Left null, it plays the part of a build with no settings asset.
        /// </summary>
        public GameSettings Document;
        public GameSettings GetGameSettings() => Document;
    }

    sealed class RoutineHost : Component { }

    readonly ManualClock m_clock = new() { FrameSeconds = 0.001 };
    readonly EngineLoop m_loop;
    readonly Services m_services;
    readonly GameSettingsManager m_manager = new();
    readonly GameSettings m_builtIn = GameSettingsScriptable.FromJson("""{"gameID": "hoplark", "abGroup": "built-in", "chestSettings": {"numRoundsBetweenChest": 3}}""");

    public GameSettingsManagerTests()
    {
        m_loop = new EngineLoop(m_clock);
        m_services = new Services(m_clock);
        m_manager.Initialise(new BuiltIn { Document = m_builtIn }, m_services);
        // Subscribed after Initialise, so Calls holds only updates raised later by the test's own
        // actions.
        GameSettingsEvents.GameSettingsUpdated += OnUpdated;
    }

    public void Dispose() => GameSettingsEvents.GameSettingsUpdated -= OnUpdated;

    void OnUpdated() => m_services.Calls.Add("GameSettingsUpdated");

    /// <summary>
    /// Moves the clock without running a frame, so routines in the loop don't advance.
    /// </summary>
    void Wait(long ms) => m_clock.Advance(ms / 1000.0);

    static GameSettings Document(string abGroup) => new() { gameID = "hoplark", abGroup = abGroup };

    /// <summary>
    /// Delivers the document as the "settings" hit, with no helper object.
    /// </summary>
    void Succeed(GameSettings document) => m_manager.GetGameSettingsSuccess(new Answer { Settings = document });

    [Fact]
    public void Start_up_holds_the_built_in_document_and_sends_nothing()
    {
        // Checked before the read at the end, because GetGameSettings sends a request itself.
        Assert.Empty(m_services.Requests);
        Assert.Same(m_manager, m_services.NewPlayerListener);
        Assert.False(m_manager.HasSettings());
        Assert.Same(m_builtIn, m_manager.GetGameSettings());
    }

    /// <summary>
    /// The first read starts the request and the second finds it in flight. The time-out is 0
    /// because no settings have been received yet; once some have, a read asks with 540000.
    /// </summary>
    [Fact]
    public void Two_reads_at_start_send_one_request_with_cache_time_out_0_and_return_the_built_in_document()
    {
        Assert.Same(m_builtIn, m_manager.GetGameSettings());
        Assert.Same(m_builtIn, m_manager.GetGameSettings());
        Assert.Equal(new[] { 0 }, m_services.Requests);
    }

    /// <summary>
    /// The delay is exclusive: at exactly 600000 ms nothing is sent, one millisecond later a
    /// request goes out. That read still returns the document already held and doesn't wait for the
    /// new one.
    /// </summary>
    [Theory]
    [InlineData(600000, false)]
    [InlineData(600001, true)]
    public void After_a_success_the_next_request_waits_more_than_600000_ms(long later, bool requests)
    {
        m_manager.GetGameSettings();
        Succeed(Document("fetched"));
        Wait(later);
        Assert.Equal("fetched", m_manager.GetGameSettings().abGroup);
        Assert.Equal(requests ? new[] { 0, 540000 } : new[] { 0 }, m_services.Requests);
    }

    [Fact]
    public void A_failure_only_clears_the_in_flight_flag_so_the_next_read_asks_again()
    {
        m_manager.GetGameSettings();
        m_manager.GetGameSettingsFail();
        Assert.Same(m_builtIn, m_manager.GetGameSettings());
        Assert.Equal(new[] { 0, 0 }, m_services.Requests);
        Assert.Empty(m_services.Calls);
        Assert.False(m_manager.HasSettings());

        // After a success, a failed refresh keeps the fetch time: no new request before the delay.
        Succeed(Document("fetched"));
        Wait(600001);
        m_manager.GetGameSettings();
        m_manager.GetGameSettingsFail();
        // Now 601001 ms have passed since the success, so the read asks again at once. Had the
        // failure counted as a fetch, only 1000 ms would have passed and the fourth request would
        // be absent.
        Wait(1000);
        m_manager.GetGameSettings();
        Assert.Equal(new[] { 0, 0, 540000, 540000 }, m_services.Requests);
        Assert.Equal("fetched", m_manager.GetGameSettings().abGroup);
    }

    [Fact]
    public void A_new_player_requests_at_once_with_cache_time_out_0_even_while_a_request_is_in_flight()
    {
        m_manager.GetGameSettings();
        Succeed(Document("fetched"));
        Wait(700000);
        m_manager.GetGameSettings();
        // Three things show here: the request in flight doesn't block the new one, the time-out
        // falls back to 0, and HasSettings turns false while the old document remains readable.
        m_manager.HandleNewPlayer(null);
        Assert.Equal(new[] { 0, 540000, 0 }, m_services.Requests);
        Assert.False(m_manager.HasSettings());
        Assert.Equal("fetched", m_manager.GetGameSettings().abGroup);
    }

    [Theory]
    [InlineData(true, 5000, 1000, "game_settings_received 4000 3")]   // 5000 ms since the loading start, 1000 of them paused
    [InlineData(true, -1, 1000, "game_settings_received 0 3")]        // no loading start recorded
    [InlineData(false, 5000, 0, null)]                                // no usage statistics: no event
    public void A_success_writes_the_cache_then_raises_the_update_then_sends_the_received_event(bool hasStats, long loadingStartAgo, long paused, string received)
    {
        m_services.HasUsageStatistics = hasStats;
        // The loading start is set to the present moment and the clock moved afterwards. In the
        // first row 4000 ms pass, then 1000 paused: 5000 in total, less the pause, gives the
        // reported 4000. The trailing 3 is the number of boots.
        m_services.LoadingStartTime = loadingStartAgo < 0 ? -1 : m_services.GetEpochTimeMills();
        // Without the lower bound of 0, the row with no loading start would turn the clock back by
        // 1001 ms.
        Wait(Math.Max(0, loadingStartAgo - paused));
        m_manager.DoOnApplicationPause(true);
        Wait(paused);
        m_manager.DoOnApplicationPause(false);
        m_manager.GetGameSettings();
        Succeed(Document("fetched"));
        var expected = new List<string> { "cache written", "GameSettingsUpdated" };
        if (received != null) expected.Add(received);
        Assert.Equal(expected, m_services.Calls);
        Assert.True(m_manager.HasSettings());
    }

    [Fact]
    public void Built_in_groups_a_document_lacks_are_read_from_the_built_in_settings_and_never_written_into_the_answer()
    {
        var received = Document("fetched");
        Succeed(received);
        Assert.Equal(3, m_manager.GetGameSettings().chestSettings.numRoundsBetweenChest);
        Assert.Equal("fetched", m_manager.GetGameSettings().abGroup);
        Assert.Null(received.chestSettings);                       // the cache's copy stays as the backend sent it

        // A later build with other built-in values, and the same cached document: the new values are read.
        var manager = new GameSettingsManager();
        var newer = GameSettingsScriptable.FromJson("""{"gameID": "hoplark", "abGroup": "built-in", "chestSettings": {"numRoundsBetweenChest": 5}}""");
        manager.Initialise(new BuiltIn { Document = newer }, m_services);
        // The same received object now yields 5. If the first manager had written its own group
        // into it, the old 3 would come back here.
        manager.GetGameSettingsCache(new Answer { Settings = received });
        Assert.Equal(5, manager.GetGameSettings().chestSettings.numRoundsBetweenChest);
    }

    [Fact]
    public void A_success_takes_the_helper_object_before_the_settings_hit()
    {
        // Both places are filled, so the result shows which one wins and not just which one is
        // present.
        m_manager.GetGameSettingsSuccess(new Answer { Helper = Document("helper"), Settings = Document("hit") });
        Assert.Equal("helper", m_manager.GetGameSettings().abGroup);
    }

    [Fact]
    public void A_success_without_a_document_keeps_the_current_one_but_counts_as_a_fetch()
    {
        m_manager.GetGameSettings();
        m_manager.GetGameSettingsSuccess(new Answer());
        // Nothing is in flight after the answer, so only a recorded fetch time keeps this read
        // from sending a second request. The read after exactly 600000 ms is still held back by
        // it.
        Assert.Same(m_builtIn, m_manager.GetGameSettings());
        Assert.Empty(m_services.Calls);
        Wait(600000);
        m_manager.GetGameSettings();
        Assert.Equal(new[] { 0 }, m_services.Requests);
    }

    [Fact]
    public void A_cached_answer_installs_its_document_quietly_and_leaves_the_request_in_flight()
    {
        m_manager.GetGameSettings();
        m_manager.GetGameSettingsCache(new Answer { Settings = Document("cached") });
        // This read would send a second request if the cached answer had cleared the in-flight
        // flag; the list below still holds one.
        Assert.Equal("cached", m_manager.GetGameSettings().abGroup);
        Assert.True(m_manager.HasSettings());
        Assert.Empty(m_services.Calls);
        Assert.Equal(new[] { 0 }, m_services.Requests);

        // An empty cached answer leaves the installed document in place.
        m_manager.GetGameSettingsCache(new Answer());
        Assert.Equal("cached", m_manager.GetGameSettings().abGroup);

        // Cached but never fetched: every read with nothing in flight asks again, now with the cache time.
        m_manager.GetGameSettingsFail();
        m_manager.GetGameSettings();
        Assert.Equal(new[] { 0, 540000 }, m_services.Requests);
    }

    [Fact]
    public void Invalidating_makes_the_next_read_request_without_the_cache()
    {
        m_manager.GetGameSettings();
        Succeed(Document("fetched"));
        // The clock hasn't moved since the success, so the second request can only come from the
        // invalidation, which also brings the time-out back to 0.
        m_manager.InvalidateSettings();
        m_manager.GetGameSettings();
        Assert.Equal(new[] { 0, 0 }, m_services.Requests);
    }

    /// <summary>
    /// Filling works on groups, not on single values: a group that is absent is taken over whole,
    /// even when nested in one that was sent, such as cosmeticSettings. A plain number missing from
    /// a group that was sent is not filled in.
    /// </summary>
    [Fact]
    public void A_received_document_gets_the_groups_it_lacks_from_the_built_in_one_as_copies()
    {
        var builtIn = GameSettingsScriptable.Load().gameSettings;
        var manager = new GameSettingsManager();
        manager.Initialise(new BuiltIn { Document = builtIn }, m_services);
        var received = GameSettingsScriptable.FromJson("""
            {"gameID": "hoplark", "chestSettings": {"numRoundsBetweenChest": 9}, "gameplaySettings": {"petMaxSpeed": 40}}
            """);
        manager.GetGameSettingsSuccess(new Answer { Settings = received });

        var current = manager.GetGameSettings();
        Assert.Equal(9, current.chestSettings.numRoundsBetweenChest);               // what the backend sent stands
        Assert.Equal(40f, current.gameplaySettings.petMaxSpeed);
        Assert.Equal(0f, current.gameplaySettings.jumpLineGoodDistance);             // a missing key stays at its default
        Assert.Equal(builtIn.gameplaySettings.cosmeticSettings.unlockEveryLevel, current.gameplaySettings.cosmeticSettings.unlockEveryLevel);
        Assert.Equal(builtIn.hatSettings.hatObjects.Select(h => h.clientID), current.hatSettings.hatObjects.Select(h => h.clientID));
        Assert.NotSame(builtIn.hatSettings, current.hatSettings);
        Assert.Equal(builtIn.GetInterstitialGlobalCoolDown(), current.GetInterstitialGlobalCoolDown());
        // NotSame covers only the outer group. Writing to a hat and finding the built-in one
        // unchanged shows that the array's elements are copies as well.
        current.hatSettings.hatObjects[0].coinReward = 12345;
        Assert.NotEqual(12345, builtIn.hatSettings.hatObjects[0].coinReward);
    }

    /// <summary>
    /// With no document from the delegate the manager still returns a settings object, so callers
    /// get no null. The cool-down getter has to return 0 when adSettings is null.
    /// </summary>
    [Fact]
    public void Without_a_built_in_asset_the_constructor_defaults_stand()
    {
        var manager = new GameSettingsManager();
        manager.Initialise(new BuiltIn(), m_services);
        var settings = manager.GetGameSettings();
        Assert.Equal("default", settings.abGroup);
        Assert.Null(settings.adSettings);
        Assert.Equal(0, settings.GetInterstitialGlobalCoolDown());
    }

    [Fact]
    public void The_repeat_routine_waits_for_the_request_in_flight_then_reads_once()
    {
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        m_manager.GetGameSettings();
        host.StartRoutine(m_manager.RepeatGameSettings());
        // Five frames pass with the first request unanswered, and the routine must not read yet.
        // After the failure frees the flag it reads once, which sends the second request.
        m_loop.Step(5);
        Assert.Equal(new[] { 0 }, m_services.Requests);
        m_manager.GetGameSettingsFail();
        m_loop.Step(5);
        Assert.Equal(new[] { 0, 0 }, m_services.Requests);
    }

    /// <summary>
    /// Invoking a multicast delegate directly stops at the first handler that throws, so this
    /// passes only if the handlers are called one by one with the fault caught.
    /// </summary>
    [Fact]
    public void Update_handlers_run_once_each_in_order_and_one_that_throws_stops_no_other()
    {
        var order = new List<int>();
        // Kept in variables because -= needs the same delegate; an identical lambda written again
        // would not be removed.
        GameSettingsEvents.BasicEvent first = () => order.Add(1);
        GameSettingsEvents.BasicEvent broken = () => throw new InvalidOperationException("handler fault");
        GameSettingsEvents.BasicEvent last = () => order.Add(3);
        GameSettingsEvents.GameSettingsUpdated += first;
        GameSettingsEvents.GameSettingsUpdated += broken;
        GameSettingsEvents.GameSettingsUpdated += last;
        try
        {
            Succeed(Document("fetched"));
            Assert.Equal(new[] { 1, 3 }, order);
            // The analytics event comes after the update, so its presence shows that the fault
            // didn't cut the success handling short.
            Assert.Contains(m_services.Calls, c => c.StartsWith("game_settings_received"));
        }
        finally
        {
            GameSettingsEvents.GameSettingsUpdated -= first;
            GameSettingsEvents.GameSettingsUpdated -= broken;
            GameSettingsEvents.GameSettingsUpdated -= last;
        }
        // Raised again after the removal: an unchanged order list proves that the handlers are
        // gone from the static event.
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        Assert.Equal(new[] { 1, 3 }, order);
    }

    /// <summary>
    /// The factory has to map both ways: from the type name in a document to the class, and from
    /// the class back to that name.
    /// </summary>
    [Fact]
    public void The_settings_document_is_registered_as_game()
    {
        Assert.IsType<GameSettings>(TLServer.Server.ServerObjectFactory.CreateInstance("game"));
        Assert.Equal("game", TLServer.Server.ServerObjectFactory.GetObjectType(typeof(GameSettings)));
    }
}
