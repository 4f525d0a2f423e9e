/*
 * Launches the built game as a child process against a FakeBackend running inside the test, then
 * checks what the game sent, logged and left on disk. A test makes a temporary folder and calls
 * RunGame, which blocks until the game has exited; the recorded requests and the files under the
 * folder's data directory are read after that. Launches given the same folder share their saved
 * data, which is how a second run finds the player that the first one registered. StoredBucket
 * decodes one saved bucket for the session check.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Hoplark.Tests.Analytics;

namespace Hoplark.Tests.Backend;

/// <summary>The built game as a process, pointed at the fake backend by its environment variable.</summary>
public class GameProcessBackendTests
{
    /// <summary>
    /// The first existing file in PATH order, or null. An unset PATH splits into one empty entry,
    /// which the length filter drops; otherwise Path.Combine would yield the bare name and the
    /// current directory would be searched.
    /// </summary>
    static string FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Returns standard output followed by standard error, after asserting exit code 0. A null
    /// liveUrl removes the variable, so a value set for the test runner cannot reach the game.
    /// </summary>
    static string RunGame(string folder, string liveUrl, int frames)
    {
        var xvfb = OperatingSystem.IsLinux() ? FindOnPath("xvfb-run") : null;
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux();
        // Skip.If ends the test by throwing, which counts as a skip just under SkippableFact; a
        // plain Fact would report a failure.
        Skip.If(xvfb == null && !display, "Skipped: no display and no xvfb-run.");
        var game = Path.Combine(AppContext.BaseDirectory, "Hoplark.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = xvfb != null ? new ProcessStartInfo(xvfb) : new ProcessStartInfo(dotnet);
        // Under xvfb-run, dotnet is an argument of the wrapper, so it has to come after the
        // wrapper's options and before the game's path.
        if (xvfb != null)
            foreach (var a in new[] { "-a", "-s", "-screen 0 540x960x24", dotnet }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(game);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = folder;
        psi.Environment["HOPLARK_EXIT_AFTER_FRAMES"] = frames.ToString();
        psi.Environment["HOPLARK_DATA_DIR"] = Path.Combine(folder, "data");
        // The child inherits the runner's environment, so these two are taken out to leave the
        // live URL as the setting under test.
        psi.Environment.Remove("HOPLARK_OFFLINE");
        psi.Environment.Remove("HOPLARK_BACKEND_TEST_URL");
        if (liveUrl != null) psi.Environment["HOPLARK_BACKEND_LIVE_URL"] = liveUrl;
        else psi.Environment.Remove("HOPLARK_BACKEND_LIVE_URL");
        using var run = Process.Start(psi)!;
        // Both streams are drained while the game runs. A child that fills an unread pipe blocks
        // on its next write, and the wait below would then run to its limit.
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // With xvfb-run the game is a descendant of the started process, so killing the
            // wrapper alone could leave it running.
            run.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit within two minutes.");
        }
        var log = output.Result + errors.Result;
        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{log}");
        return log;
    }

    [SkippableFact]
    public void With_the_live_url_at_the_fake_the_game_registers_and_fetches_the_settings_then_a_second_run_fetches_the_player()
    {
        using var fake = new FakeBackend();
        var temp = Directory.CreateTempSubdirectory("hoplark-backend-run-");
        try
        {
            var log = RunGame(temp.FullName, fake.LiveUrl, 240);
            Assert.DoesNotContain("[error]", log);
            var users = Assert.Single(fake.RequestsTo("users"), r => r.Method != "PUT");
            Assert.Equal("POST", users.Method);
            var settings = Assert.Single(fake.RequestsTo("games-settings"));
            Assert.True(settings.SignatureValid);
            Assert.NotNull(settings.Hash);
            Assert.True(File.Exists(Path.Combine(temp.FullName, "data", "persistent", "orvel_cache.dat.gz1")));

            RunGame(temp.FullName, fake.LiveUrl, 120);
            // The fake outlives both runs, so its list holds the first run's POST followed by the
            // second run's GET.
            Assert.Equal(new[] { "POST", "GET" }, fake.RequestsTo("users").Where(r => r.Method != "PUT").Select(r => r.Method));
        }
        finally
        {
            try { temp.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A saved bucket's values, read from the store file as the next launch would read them.</summary>
    static JsonObject StoredBucket(string dataFolder, string bucketKey)
    {
        // A missing bucket becomes the JSON text null, which parses to a null reference, so the
        // assertion below reports it instead of a parse exception.
        var entry = JsonNode.Parse(new Engine.Storage.PreferenceStore(dataFolder).GetString(bucketKey, null) ?? "null") as JsonObject;
        Assert.NotNull(entry);
        string data = (string)entry["data"];
        // The data is either JSON text or Base64 of gzipped JSON; an entry without the compressed
        // flag is read as plain text.
        if ((bool?)entry["compressed"] == true)
        {
            using var gz = new GZipStream(new MemoryStream(Convert.FromBase64String(data)), CompressionMode.Decompress);
            data = new StreamReader(gz).ReadToEnd();
        }
        return (JsonObject)JsonNode.Parse(data);
    }

    [SkippableFact]
    public void A_first_start_counts_one_session_puts_the_advertising_id_hash_on_the_player_and_sends_hashed_ad_id()
    {
        using var fake = new FakeBackend();
        fake.SettingsGroups = new JsonObject
        {
            ["firehoseSettings"] = new JsonObject { ["enabled"] = true, ["countToSend"] = 1, ["apiEndPoint"] = fake.CollectUrl() },
        };
        var temp = Directory.CreateTempSubdirectory("hoplark-backend-run-");
        try
        {
            var log = RunGame(temp.FullName, fake.LiveUrl, 600);
            Assert.DoesNotContain("[error]", log);
            var data = Path.Combine(temp.FullName, "data");

            Assert.Equal(1, (int)StoredBucket(data, "BUCKET_USE_STATS")["stats_session_count"]);

            var adId = File.ReadAllText(Path.Combine(data, "persistent", TLCore.Utils.Desktop.AdvertisingIdPlugin.FILE_NAME)).Trim();
            // The hash covers the trimmed id in upper case; the same value has to turn up in the
            // player's PUT and in the analytics event.
            var hash = TLCore.Utils.Encryption.CalculateMD5Hash(adId.ToUpperInvariant());
            var put = Assert.Single(fake.RequestsTo("users"), r => r.Method == "PUT");
            Assert.Equal(hash, (string)put.Args["advertising_id"]);
            var sent = Assert.Single(fake.CollectedEvents(), e => (string)e["event_info_type"] == "hashed_ad_id");
            Assert.Contains(hash, sent.ToJsonString());
        }
        finally
        {
            try { temp.Delete(recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Without_a_backend_url_the_game_plays_with_no_traffic_and_no_errors()
    {
        using var fake = new FakeBackend();
        var temp = Directory.CreateTempSubdirectory("hoplark-backend-run-");
        try
        {
            var log = RunGame(temp.FullName, null, 120);
            Assert.DoesNotContain("[error]", log);
            Assert.DoesNotContain("[warn]", log);
            Assert.Equal(0, fake.Count);
        }
        finally
        {
            try { temp.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
