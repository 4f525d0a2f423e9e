/*
 * Follows a player's registration and later fetch through PlayerHandler, together with the drawing
 * of client A/B groups, the advertising id and the push token. StartHandler wires the server, the
 * A/B system and a device-settings component to a new handler and records NewPlayer and GotPlayer
 * as text in m_events. Tests then pump the host's loop until the expected events or requests
 * appear, and compare the fake's recorded requests with the stored identity and groups. A restart
 * through BackendHost plays the part of a second launch with the same stored data. The second
 * class checks that drawn groups reach the save data and can be read through the facade.
 */
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.Backend;

[Collection("Global state")]
public class RegistrationTests : IDisposable
{
    readonly BackendHost m_host = new();
    FakeBackend Fake => m_host.Fake;
    readonly List<string> m_events = new();
    readonly Hoplark.Tests.Game.Results.RecordingAnalytics m_analytics = new();

    /// <summary>The drawn groups live in the game's save data, as start-up's core step makes it; analytics records its events.</summary>
    public RegistrationTests()
    {
        // The order matters: the statistics manager is initialised with the save manager, and the
        // facade takes both. The groups drawn later are read back through that facade.
        var save = new TLCore.SaveData.SaveDataManager();
        save.Initialise(new Engine.SceneObject("SaveDataInterface").AddComponent<ProjectSaveDataInterface>());
        var stats = new TLCore.Stats.UseStatsManager();
        stats.Initialise(save);
        TLCore.Zozidovi.InitialiseCoreZozidovi(save, stats);
        m_analytics.Install();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Reads the group's client id from the save data with the test id as sub-key; null means that
    /// no group has been stored for that test.
    /// </summary>
    static string StoredGroup(string testId) => TLCore.Zozidovi.Core.GetString(ClientABTestSystem.AB_TEST_GROUP, null, testId);

    /// <summary>
    /// Evaluated lazily over the recorded events, so enumerating the result again also picks up
    /// events closed since; callers that need a snapshot copy it with ToList.
    /// </summary>
    IEnumerable<string> Sent<T>(string parameter) where T : TLAnalytics.Analytics.BaseSchema =>
        m_analytics.Closed.OfType<T>().Select(e => Convert.ToString(e.GetDataDictionary()[parameter]));

    static ClientABTestScriptable Tests(params ClientABTest[] tests) => new() { clientABTests = tests.ToList() };

    /// <summary>
    /// Calling this with an id alone gives a test with an empty group list, from which nothing can
    /// be drawn.
    /// </summary>
    static ClientABTest Test(string id, params (string clientId, float weight)[] groups) => new()
    {
        corvaneID = id,
        groups = groups.Select(g => new ClientABTestGroup { clientID = g.clientId, weight = g.weight }).ToList(),
    };

    /// <summary>The device's advertising-id plug-in answering this id through the message relay, counting the asks.</summary>
    Func<int> AdvertisingIdPluginAnswering(Func<string> id)
    {
        int asked = 0;
        var plugin = new Engine.Android.JavaObject(TLCore.Utils.AndroidDeviceSettings.ADVERTISING_ID_CLASS);
        plugin.OnCall("methodName", (Action<object[]>)(_ =>
        {
            asked++;
            // The answer is sent from inside the plug-in call, and id() is evaluated at each ask,
            // so a test can change the id between asks.
            Engine.Android.NativeMessageRelay.Send(TLCore.Utils.DeviceSettingsManager.OBJECT_NAME, "_OnAdvertisingIDReceived", id() + "~True");
        }));
        Engine.Android.JavaBridge.Register(new Engine.Android.JavaClassHandler(TLCore.Utils.AndroidDeviceSettings.ADVERTISING_ID_CLASS)
            .OnStatic("getInstance", _ => plugin));
        // Returns a reader of the captured counter rather than its present value, so callers see
        // asks made after this method has returned.
        return () => asked;
    }

    PlayerHandler StartHandler(ClientABTestScriptable asset = null)
    {
        // Uses the server that is already running, as after a restart, and starts one otherwise.
        var server = m_host.Server ?? m_host.Start();
        var ab = new ClientABTestSystem();
        ab.Initialise(asset);
        // Subscribed before the handler is initialised, so an early event is not missed. The text
        // reads the stored player id at the moment of the event, which lets a test prove that the
        // identity was saved before NewPlayer was raised.
        ServerEvents.NewPlayer += p => m_events.Add("new " + p?.objectID + " stored " + server.GetAuthPlayer().authPlayerId);
        ServerEvents.GotPlayer += p => m_events.Add("got " + p?.objectID);
        var device = new Engine.SceneObject(TLCore.Utils.DeviceSettingsManager.OBJECT_NAME).AddComponent<TLCore.Utils.DeviceSettingsManager>();
        var handler = new PlayerHandler();
        handler.Initialise(server, device, ab);
        return handler;
    }

    [Fact]
    public void First_start_registers_with_letters_and_stores_the_identity_before_NewPlayer_then_the_second_start_fetches()
    {
        ClientABTestSystem.RandomRange = max => max; // the last group whose running sum reaches the total
        // For t1 the weights total 4 and the draw is 4: the running sum is 1 after g-a and 4 after
        // g-b, so g-b is taken. It is sent as its position letter, B, and stored as its client id.
        StartHandler(Tests(Test("t1", ("g-a", 1), ("g-b", 3)), Test("t2", ("only", 1))));
        Assert.True(m_host.PumpUntil(() => m_events.Count == 1));
        var sent = Assert.Single(Fake.RequestsTo("users"));
        Assert.Equal("POST", sent.Method);
        Assert.Null(sent.PlayerId);
        var groups = (System.Text.Json.Nodes.JsonObject)sent.Payload["client_ab_groups"];
        Assert.Equal("B", (string)groups["t1"]);
        Assert.Equal("A", (string)groups["t2"]);
        Assert.Equal("g-b", StoredGroup("t1"));
        var pid = m_host.Server.GetAuthPlayer().authPlayerId;
        Assert.Equal("new " + pid + " stored " + pid, m_events[0]);
        Assert.Equal(Fake.CreationKeyOf(pid), Engine.Storage.PreferenceStore.Current.GetString("authCreationKey"));

        m_events.Clear();
        // The restarted client finds the stored identity, so its first users request must be a GET
        // for that player and not another registration.
        m_host.Restart();
        StartHandler(Tests(Test("t1", ("g-a", 1), ("g-b", 3))));
        Assert.True(m_host.PumpUntil(() => m_events.Count == 1));
        Assert.Equal("got " + pid, m_events[0]);
        var get = Fake.RequestsTo("users").Last();
        Assert.Equal("GET", get.Method);
        Assert.Equal("users/" + pid, get.Path);
        Assert.Contains(pid, get.Args["player_ids"].AsArray().Select(n => (string)n));
        Assert.True(get.SignatureValid);
        Assert.Single(Fake.RequestsTo("users"), r => r.Method == "POST");
    }

    [Fact]
    public void A_registration_answer_with_an_empty_order_reaches_the_error_path_and_the_next_start_tries_again()
    {
        Fake.EmptyOrderOnCreate = true;
        StartHandler();
        Assert.True(m_host.PumpUntil(() => BackendHost.Breadcrumbs.Count > 0));
        // Pumps past the breadcrumb so that a NewPlayer raised after the error would still be
        // caught.
        m_host.PumpFor(0.1);
        Assert.Empty(m_events);
        Assert.Contains(BackendHost.Breadcrumbs, m => m.StartsWith("NewPlayerError code: "));
        // No identity was stored, which is why the next start registers anew; the fake ends up
        // with two users requests.
        Assert.Equal("", m_host.Server.GetAuthPlayer().authPlayerId);

        Fake.EmptyOrderOnCreate = false;
        m_host.Restart();
        StartHandler();
        Assert.True(m_host.PumpUntil(() => m_events.Count == 1));
        Assert.StartsWith("new ", m_events[0]);
        Assert.Equal(2, Fake.RequestsTo("users").Count);
    }

    [Fact]
    public void A_registration_failure_leaves_a_breadcrumb_with_its_code_and_status()
    {
        Fake.Script(FakeBackend.Mode.FailureBody, 1, "users");
        Fake.FailureStatus = 500;
        StartHandler();
        Assert.True(m_host.PumpUntil(() => BackendHost.Breadcrumbs.Count >= 1));
        // The code comes from the failure body's status, 500, and the status text from its
        // message, x.
        Assert.Contains("NewPlayerError code: 500, status: x", BackendHost.Breadcrumbs);
        Assert.Contains(Vendors.CrashReporter.CrashReporter.Default.Exceptions, e => e.Contains("NewPlayerError"));
    }

    [Fact]
    public void A_creation_key_in_extra_data_is_the_one_stored()
    {
        Fake.CreationKeyInExtraData = true;
        StartHandler();
        Assert.True(m_host.PumpUntil(() => m_events.Count == 1));
        var auth = m_host.Server.GetAuthPlayer();
        // The fake delivers the key in the extra data here; the stored key must equal the one that
        // the fake holds for this player.
        Assert.Equal(Fake.CreationKeyOf(auth.authPlayerId), auth.authCreationKey);
    }

    [Fact]
    public void A_failed_draw_stores_and_sends_nothing_for_that_test()
    {
        // For t1 the total is 1 and the draw is 2, so the walk ends without a group; t2 has no
        // groups to walk. With nothing drawn, AssignGroups returns null rather than an empty
        // table.
        ClientABTestSystem.RandomRange = max => max + 1; // beyond every running sum
        var ab = new ClientABTestSystem();
        ab.Initialise(Tests(Test("t1", ("a", 1)), Test("t2")));
        Assert.Null(ab.AssignGroups());
        Assert.Null(StoredGroup("t1"));
        Assert.Null(StoredGroup("t2"));
        Assert.Null(ab.GetGroupIDFromTestID("t1"));
    }

    [Fact]
    public void Groups_are_drawn_once_and_skipped_tests_get_none()
    {
        // A draw of 0 is within the first group's running sum, so t1 gets group a, letter A.
        ClientABTestSystem.RandomRange = max => 0f;
        var noAssign = Test("off", ("x", 1));
        noAssign.assignPlayers = false;
        var ab = new ClientABTestSystem();
        // The second test is passed over because its assignPlayers is false and the third because
        // its id is empty; both would otherwise have a group to draw.
        ab.Initialise(Tests(Test("t1", ("a", 1), ("b", 1)), noAssign, Test("", ("e", 1))));
        var table = ab.AssignGroups();
        Assert.Equal(new[] { "t1" }, table.Keys);
        Assert.Equal("A", table["t1"]);
        Assert.Equal("a", ab.GetGroupIDFromTestID("t1"));
        Assert.Null(ab.GetGroupIDFromTestID("off"));
        Assert.Null(ab.GetGroupIDFromTestID(""));
        Assert.Null(ab.AssignGroups()); // every test already has its group
    }

    [Theory]
    [InlineData(0.99f, "A")]
    [InlineData(1.0f, "A")]
    [InlineData(1.01f, "B")]
    [InlineData(4.0f, "B")]
    public void A_weighted_draw_walks_the_running_sum(float r, string letter)
    {
        // The running sum is 1 after the first group and 4 after the second, and a group is taken
        // when the draw does not exceed its sum. So 1.0 still belongs to the first, 1.01 moves on
        // to the second, and 4.0 is the upper end.
        ClientABTestSystem.RandomRange = _ => r;
        var id = new ClientABTestSystem().SelectGroupForTest(Test("t", ("first", 1), ("second", 3)), out var l);
        Assert.Equal(letter, l);
        Assert.Equal(letter == "A" ? "first" : "second", id);
    }

    [Fact]
    public void Advertising_id_is_sent_hashed_once_unless_all_zero_and_segments_travel_with_player_created()
    {
        string adId = "abc-123";
        var requested = AdvertisingIdPluginAnswering(() => adId);
        // A local function, so each call counts the events recorded up to that moment.
        List<string> Hashes() => Sent<TLAnalytics.Analytics.AdvertisingIDSchema>("game_advertiser_id").ToList();
        Fake.SegmentIds = new List<string> { "s1", "s2" };
        var handler = StartHandler();
        // Waits for the player event and the hash event together, so the test does not depend on
        // which comes first.
        Assert.True(m_host.PumpUntil(() => m_events.Count == 1 && Hashes().Count == 1));
        Assert.Equal(new[] { "s1", "s2" }, handler.SegmentIDs);
        Assert.Equal(new[] { "s1,s2" }, Sent<TLAnalytics.Analytics.PlayerCreatedSchema>("game_segment_id"));
        Assert.Equal(1, requested());
        // The id is upper-cased before hashing: abc-123 is hashed as ABC-123.
        Assert.Equal(TLCore.Utils.Encryption.CalculateMD5Hash("ABC-123"), Assert.Single(Hashes()));
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("users").Any(r => r.Method == "PUT")));
        var put = Fake.RequestsTo("users").Single(r => r.Method == "PUT");
        Assert.Equal(Hashes()[0], (string)put.Args["advertising_id"]);
        // The PUT is followed by a GotPlayer event. The ask count must stay at 1 after it, or a
        // player update would set off another request for the id.
        Assert.True(m_host.PumpUntil(() => m_events.Count == 2));
        Assert.StartsWith("got ", m_events[1]);
        Assert.Equal(1, requested());

        adId = "0000-0000";
        // Handed straight to the handler, without the plug-in. An id of zeros still adds a second
        // analytics event, but it must not bring a second PUT.
        handler.GotAdvertisingIdentifier(adId, false);
        m_host.PumpFor(0.6);
        Assert.Single(Fake.RequestsTo("users"), r => r.Method == "PUT");
        Assert.Equal(2, Hashes().Count);
    }

    [Fact]
    public void A_push_token_before_any_player_document_is_dropped_and_a_later_one_is_sent()
    {
        // The platform's registration notice reaches the handler through the application-notice relay.
        new Engine.SceneObject(TLCore.Utils.AppDelegateLoudspeaker.OBJECT_NAME).AddComponent<TLCore.Utils.AppDelegateLoudspeaker>();
        void Registered(string token) => Engine.Android.NativeMessageRelay.Send(TLCore.Utils.AppDelegateLoudspeaker.OBJECT_NAME,
            "_BroadcastUIApplicationDidRegisterForRemoteNotificationsNotification", token);
        StartHandler();
        // No player document exists yet, so this token has nothing to be attached to and is
        // dropped, not kept for later.
        Registered("tok");
        Assert.True(m_host.PumpUntil(() => m_events.Count == 1));
        m_host.PumpFor(0.6);
        // Looks just at PUTs that carry the token, since the same endpoint also takes other player
        // updates.
        Assert.DoesNotContain(Fake.RequestsTo("users"), r => r.Method == "PUT" && r.Args["push_notification_token"] != null);
        Registered("tok");
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("users").Any(r => r.Method == "PUT" && r.Args["push_notification_token"] != null)));
        Assert.Equal("tok", (string)Fake.RequestsTo("users").Single(r => r.Method == "PUT" && r.Args["push_notification_token"] != null).Args["push_notification_token"]);
    }
}

/// <summary>
/// Sets up save data, A/B system and facade by hand, without a PlayerHandler, so that storage is
/// tested apart from registration.
/// </summary>
[Collection("Global state")]
public class ClientABStorageTests : IDisposable
{
    readonly BackendHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Drawn_groups_are_kept_in_the_client_AB_bucket_and_read_through_the_facade()
    {
        var server = m_host.Start();
        var save = new TLCore.SaveData.SaveDataManager();
        save.Initialise(null);
        var ab = new ClientABTestSystem();
        ab.Initialise(new ClientABTestScriptable
        {
            clientABTests = { new ClientABTest { corvaneID = "t1", groups = { new ClientABTestGroup { clientID = "only", weight = 1 } } } },
        });
        // The facade is static, so it is cleared before this test's managers are put in.
        TLCore.Zozidovi.Reset();
        TLCore.Zozidovi.InitialiseCoreZozidovi(save, null);
        TLCore.Zozidovi.InitialiseServerZozidovi(server, ab);

        // The single group holds the whole weight of 1, so a draw from 0 to 1 lands on it. It gets
        // letter A, while the stored value is its client id.
        Assert.Equal("A", ab.AssignGroups()["t1"]);
        Assert.Equal("only", TLCore.Zozidovi.Core.GetString("AB_TEST_GROUP", null, "t1"));
        Assert.Equal("only", TLCore.Zozidovi.Server.GetClientABGroupIDFromTestID("t1"));
        // A stored group is not drawn again, so with one test in the asset there is nothing left
        // to assign.
        Assert.Null(ab.AssignGroups());
    }
}
