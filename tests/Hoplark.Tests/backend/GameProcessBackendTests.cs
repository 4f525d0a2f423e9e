using System.Diagnostics;

namespace Hoplark.Tests.Backend;

/// <summary>The built game as a process, pointed at the fake backend by its environment variable.</summary>
public class GameProcessBackendTests
{
    static string FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    static string RunGame(string folder, string liveUrl, int frames)
    {
        var xvfb = OperatingSystem.IsLinux() ? FindOnPath("xvfb-run") : null;
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux();
        Skip.If(xvfb == null && !display, "Skipped: no display and no xvfb-run.");
        var game = Path.Combine(AppContext.BaseDirectory, "Hoplark.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = xvfb != null ? new ProcessStartInfo(xvfb) : new ProcessStartInfo(dotnet);
        if (xvfb != null)
            foreach (var a in new[] { "-a", "-s", "-screen 0 540x960x24", dotnet }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(game);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = folder;
        psi.Environment["HOPLARK_EXIT_AFTER_FRAMES"] = frames.ToString();
        psi.Environment["HOPLARK_DATA_DIR"] = Path.Combine(folder, "data");
        psi.Environment.Remove("HOPLARK_OFFLINE");
        psi.Environment.Remove("HOPLARK_BACKEND_TEST_URL");
        if (liveUrl != null) psi.Environment["HOPLARK_BACKEND_LIVE_URL"] = liveUrl;
        else psi.Environment.Remove("HOPLARK_BACKEND_LIVE_URL");
        using var run = Process.Start(psi)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromMinutes(2)))
        {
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
            Assert.Equal(new[] { "POST", "GET" }, fake.RequestsTo("users").Where(r => r.Method != "PUT").Select(r => r.Method));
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
