/*
 * Runs the start-up scene against a fake backend and judges it by the requests that reach that
 * backend and by the state left in the static facade. A test first prepares the fake or the
 * configuration, then boots, then pumps until a condition holds or for a fixed while. One host is
 * shared by all steps of a test and disposed after it.
 */
using Engine;
using TLCore;
using TLGameSettings.GameSettings;
using TLServer.Server;

namespace Hoplark.Tests.Backend;

/// <summary>The start-up scene with the real services, against the fake backend.</summary>
[Collection("Global state")]
public class StartupBackendTests : IDisposable
{
    readonly BackendHost m_host = new();
    FakeBackend Fake => m_host.Fake;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Reads m_host.Loop afresh at each call and registers the scene again, so it also works after
    /// NewProcess.
    /// </summary>
    void Boot()
    {
        StartupScene.Register(m_host.Loop);
        m_host.Loop.Scenes.Load(StartupScene.NAME);
        m_host.Loop.Step(2);
    }

    [Fact]
    public void A_first_start_registers_the_player_then_fetches_the_settings_through_the_queue_and_a_restart_fetches_the_player()
    {
        Fake.SettingsGroups = new System.Text.Json.Nodes.JsonObject { ["links"] = new System.Text.Json.Nodes.JsonObject { ["appstoreAndroidURL"] = "https://store.example.org/hoplark" } };
        int updated = 0;
        // Subscribed before Boot, so an update raised during the first two steps is counted too.
        GameSettingsEvents.GameSettingsUpdated += () => updated++;
        Boot();
        Assert.NotNull(Zozidovi.Server);
        Assert.True(m_host.PumpUntil(() => updated > 0));
        // Besides the advertising id's update (a PUT), one registration.
        var users = Assert.Single(Fake.RequestsTo("users"), r => r.Method != "PUT");
        Assert.Equal("POST", users.Method);
        var settings = Fake.RequestsTo("games-settings").Single();
        Assert.True(settings.SignatureValid);
        Assert.Equal(Zozidovi.Server.GetPlayerID(), settings.PlayerId);
        Assert.Equal("https://store.example.org/hoplark", Zozidovi.GameSettings.GetGameSettings().links.appstoreAndroidURL);
        // The settings answer was written to the cache file at once.
        Assert.True(File.Exists(Path.Combine(Engine.Storage.DataFolder.Current.PersistentDataPath, "orvel_cache.dat.gz1")));

        // The preferences are saved before the process is replaced, because the second boot has to
        // find the player id there. The GET to "users/" plus the old id proves that it did; a lost
        // id would lead to another POST.
        m_host.Loop.Quit();
        var pid = Zozidovi.Server.GetPlayerID();
        Engine.Storage.PreferenceStore.Current.Save();
        m_host.NewProcess();
        Boot();
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("users").Any(r => r.Method == "GET")));
        Assert.Equal("users/" + pid, Fake.RequestsTo("users").Single(r => r.Method == "GET").Path);
    }

    [Fact]
    public void Without_a_configured_host_the_game_starts_on_its_built_in_settings_with_no_traffic()
    {
        // Replaced before Boot, so the services start with this configuration.
        BackendConfig.Current = BackendConfig.Of("", "", "hoplark");
        Boot();
        // Sixty stepped seconds and a short pump give a delayed or repeated request time to appear
        // before the count is checked.
        m_host.Loop.StepSeconds(60);
        m_host.PumpFor(0.3);
        Assert.Equal(0, Fake.Count);
        Assert.NotNull(Zozidovi.GameSettings.GetGameSettings());
        Assert.False(Zozidovi.Server.GetHasAuthPlayer());
    }

    [Fact]
    public void Status_426_stops_the_queue_and_shows_the_force_upgrade_pop_up()
    {
        Fake.Script(FakeBackend.Mode.Status426, 1, "users");
        Boot();
        Assert.True(m_host.PumpUntil(() => SceneObject.FindFirstOfType<PopupForceUpgrade>() != null));
        // Counted once the pop-up is up, so the later comparison covers only traffic after the
        // stop.
        int sent = Fake.Count;
        m_host.Loop.StepSeconds(60);
        m_host.PumpFor(0.3);
        Assert.Equal(sent, Fake.Count);
    }

    [Theory]
    [InlineData("https://store.example.org/app", true)]
    [InlineData("http://store.example.org/app", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("file:///etc/passwd", false)]
    public void The_store_link_opens_only_as_an_absolute_https_address(string url, bool opens) =>
        Assert.Equal(opens, PopupForceUpgrade.IsOpenableStoreLink(url));
}
