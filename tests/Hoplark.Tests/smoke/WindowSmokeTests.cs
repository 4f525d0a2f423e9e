/*
 * Starts the built game as a separate process and judges it by its exit code, its log, its
 * screenshot and the files in its data folder. Three tests go through RunGame, which sets up the
 * display and environment, waits for the game and returns the screenshot's path with the combined
 * output. The test of a missing display server starts the process itself, because it expects exit
 * code 1 where RunGame demands 0. Tests work in a fresh temporary folder, which also holds the
 * game's data, so they must read what they need before the finally block deletes it.
 */
using System.Diagnostics;

namespace Hoplark.Tests.Smoke;

/// <summary>Runs the real game in a window on a virtual display and looks at the frame it leaves behind.</summary>
public class WindowSmokeTests
{
    /// <summary>
    /// Used both for the virtual screen that RunGame asks for and for the size the screenshots must
    /// have, so the two stay in step.
    /// </summary>
    const int Width = 540;
    const int Height = 960;

    /// <summary>
    /// Tries the PATH folders in order and returns the first match, or null when there is none;
    /// RunGame takes null to mean the tool is not installed. Empty entries are passed over, as they
    /// would turn the name into a path relative to the current folder.
    /// </summary>
    static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    [SkippableFact]
    public void The_game_opens_a_window_draws_the_demo_and_exits_cleanly()
    {
        var temp = Directory.CreateTempSubdirectory("hoplark-smoke-");
        try
        {
            var (shot, _) = RunGame(temp.FullName, ["--demo"]);
            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.Width, png.Height));

            var distinct = new HashSet<int>();
            // Pixels take four bytes each; the first three are packed into one int and the fourth
            // is ignored. For example 1, 2, 3 becomes 65536 + 512 + 3 = 66051, so equal colours
            // collapse to one entry in the set.
            for (int i = 0; i < png.Pixels.Length; i += 4) distinct.Add(png.Pixels[i] << 16 | png.Pixels[i + 1] << 8 | png.Pixels[i + 2]);
            Assert.True(distinct.Count > 2000, $"Only {distinct.Count} distinct colours: the frame looks blank.");

            // The top strip, rows 0 to 13 of 960, stands for the sky, and a patch at the lower
            // left for the floor. They are the references the UI regions are compared with below.
            var sky = Average(png, 0.02f, 0.0f, 0.98f, 0.015f);
            var floor = Average(png, 0.02f, 0.82f, 0.2f, 0.98f);
            Assert.True(sky.b > sky.r + 40, $"The top of the frame is not sky blue: {sky}.");
            Assert.True(Distance(sky, floor) > 60, $"Sky {sky} and floor {floor} look alike.");
            foreach (var region in UiRegions)
            {
                var ui = Average(png, region.x0, region.y0, region.x1, region.y1);
                // A UI region must differ from both references: were the panel or button not
                // drawn, the scene behind would show and its average could come close to one of
                // them.
                Assert.True(Distance(ui, sky) > 40 && Distance(ui, floor) > 40, $"The UI region {region} ({ui}) is not distinct from sky {sky} or floor {floor}.");
            }
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException must not replace the
            // test's own result.
            try { temp.Delete(recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void The_game_starts_in_the_window_without_errors_and_saves_its_preferences()
    {
        var temp = Directory.CreateTempSubdirectory("hoplark-smoke-");
        try
        {
            var (shot, log) = RunGame(temp.FullName);
            Assert.DoesNotContain("[error]", log);
            Assert.DoesNotContain("[warn]", log);
            Assert.Equal((Width, Height), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
            // RunGame points the game's data folder at "data" inside the temporary folder, so the
            // file can only come from this run.
            Assert.True(File.Exists(Path.Combine(temp.FullName, "data", "preferences.json")), "The quit fan-out did not save the preferences.");
        }
        finally
        {
            try { temp.Delete(recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void The_results_picture_tool_pays_and_saves_nothing_in_the_data_folder_it_is_given()
    {
        var temp = Directory.CreateTempSubdirectory("hoplark-capture-");
        try
        {
            // Runs 600 frames instead of 90, with the picture tool switched on through the
            // environment rather than by an argument.
            var (shot, log) = RunGame(temp.FullName, [], 600, ("HOPLARK_CAPTURE_RESULTS", "results"));
            var data = Path.Combine(temp.FullName, "data");
            Assert.False(File.Exists(Path.Combine(data, "preferences.json")), "The picture tool wrote a player's preferences.");
            Assert.False(Directory.Exists(Path.Combine(data, "persistent")), "The picture tool wrote a player's response cache.");
            // The tool still makes its picture: the results card over the start screen.
            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.Width, png.Height));
            Assert.DoesNotContain("[error]", log);
            // Copied beside the test binaries because the temporary folder is deleted below; a
            // picture from an earlier run is overwritten.
            File.Copy(shot, Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "pictures")).FullName, "capture-results.png"), true);
        }
        finally
        {
            try { temp.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Where no server answers, the game ends with its error and exit code 1: with no DISPLAY at all, with a number
    /// nothing was ever started on, and where a server that died left its socket behind (there, but refusing).
    /// </summary>
    [SkippableTheory]
    [InlineData("unset")]
    [InlineData("never started")]
    [InlineData("server gone")]
    public void Without_a_server_to_answer_the_game_ends_with_its_error_not_a_crash(string display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are looked for on Linux.");
        // Gives a display number from 31000 to 31899. The case names have different lengths (5, 13
        // and 11), so the cases of one process get different numbers: process 1000 with "server
        // gone" gives 3011 % 900 = 311, hence 31311.
        int number = 31000 + (Environment.ProcessId * 3 + display.Length) % 900;
        var socketPath = $"/tmp/.X11-unix/X{number}";
        var temp = Directory.CreateTempSubdirectory("hoplark-nodisplay-");
        try
        {
            if (display == "server gone")
            {
                Skip.IfNot(Directory.Exists("/tmp/.X11-unix"), "Needs X's socket folder.");
                // Bound, moved in place and closed: the file stays, and nothing listens on it (the runtime takes
                // away only the file it bound).
                using (var dead = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
                {
                    dead.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath + ".new"));
                    File.Move(socketPath + ".new", socketPath);
                }
                Assert.True(File.Exists(socketPath));
            }
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = temp.FullName,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hoplark.dll"));
            // The child inherits this process's environment, so DISPLAY has to be removed
            // explicitly; leaving it unset here would pass on a working display.
            if (display == "unset") psi.Environment.Remove("DISPLAY");
            else psi.Environment["DISPLAY"] = $":{number}";
            // Without this, a desktop's Wayland session could still offer the game somewhere to
            // open its window.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["HOPLARK_DATA_DIR"] = Path.Combine(temp.FullName, "data");
            psi.Environment["HOPLARK_OFFLINE"] = "1";
            using var run = Process.Start(psi)!;
            // Both streams are read while the game runs: a pipe that nobody empties can fill up
            // and block the child, and the wait below would then time out.
            var output = run.StandardOutput.ReadToEndAsync();
            var errors = run.StandardError.ReadToEndAsync();
            Assert.True(run.WaitForExit(TimeSpan.FromMinutes(1)), "The game did not end.");
            string log = output.Result + errors.Result;
            // Exactly 1 is required, since a process killed by a signal also ends with a nonzero
            // code, such as 134 for an abort.
            Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {log}");
            Assert.Contains("[error] The game window could not open: no display", log);
        }
        finally
        {
            // Also reached after a skip or a failed assertion. A socket file left behind would
            // make the File.Move above throw in a later run that arrives at the same number.
            File.Delete(socketPath);
            try { temp.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the built game for some frames (90 unless told) in a window (under xvfb-run where there is no display).</summary>
    static (string shot, string log) RunGame(string folder, string[] args = null, int frames = 90, params (string name, string value)[] environment)
    {
        // On Linux xvfb-run is preferred whenever it is found, even if DISPLAY is set; the
        // existing display serves only when it is missing. Other systems are taken to have a
        // display.
        var xvfb = OperatingSystem.IsLinux() ? FindOnPath("xvfb-run") : null;
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux();
        Skip.If(xvfb == null && !display, "Skipped: no display and no xvfb-run (install xvfb, xauth and libgl1-mesa-dri to run the windowed smoke test).");

        var game = Path.Combine(AppContext.BaseDirectory, "Hoplark.dll");
        Assert.True(File.Exists(game), $"The game is not built next to the tests: {game}");
        var shot = Path.Combine(folder, "frame.png");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = xvfb != null ? new ProcessStartInfo(xvfb) : new ProcessStartInfo(dotnet);
        if (xvfb != null)
        {
            // The command becomes xvfb-run -a -s "-screen 0 540x960x24" dotnet Hoplark.dll and the
            // game's arguments. -a picks a free server number, and the screen setting must stay a
            // single list entry to reach the server whole.
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", dotnet }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(game);
        foreach (var a in args ?? []) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = folder;
        psi.Environment["HOPLARK_EXIT_AFTER_FRAMES"] = frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["HOPLARK_SCREENSHOT"] = shot;
        psi.Environment["HOPLARK_DATA_DIR"] = Path.Combine(folder, "data");
        psi.Environment["HOPLARK_OFFLINE"] = "1";
        // Applied last, so a caller's variable wins over the defaults set above.
        foreach (var (name, value) in environment) psi.Environment[name] = value;

        using var run = Process.Start(psi)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under xvfb-run the game is a grandchild, so killing only the started process could
            // leave the game and the virtual server running.
            run.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit within two minutes.");
        }
        // Result waits until both streams have ended. The log is all of standard output followed
        // by all of standard error, not in order of time.
        string log = output.Result + errors.Result;
        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{log}");
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{log}");
        return (shot, log);
    }

    /// <summary>Parts of the frame the demonstration's UI covers, as fractions of the frame (top left origin).</summary>
    static readonly (float x0, float y0, float x1, float y1)[] UiRegions =
    [
        (0.3f, 0.035f, 0.7f, 0.045f),     // the top panel, right of the portrait, between the title and the counter
        (0.32f, 0.86f, 0.4f, 0.91f),      // the button, left of its label
    ];

    /// <summary>
    /// Turns the fractions into pixels by truncation, leaving out the right and bottom edges: 0.32
    /// to 0.4 of 540 is columns 172 to 215. A region too small to hold a pixel divides 0 by 0 and
    /// gives NaN, which fails the callers' comparisons.
    /// </summary>
    static (double r, double g, double b) Average(PngImage png, float x0, float y0, float x1, float y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(y0 * png.Height); y < (int)(y1 * png.Height); y++)
            for (int x = (int)(x0 * png.Width); x < (int)(x1 * png.Width); x++)
            {
                var (pr, pg, pb) = png.At(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        return (Math.Round(r / n), Math.Round(g / n), Math.Round(b / n));
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 to about 442. For example (100, 150, 200) and (130,
    /// 190, 200) are 50 apart, enough for the UI's limit of 40 but not for the 60 between sky and
    /// floor.
    /// </summary>
    static double Distance((double r, double g, double b) a, (double r, double g, double b) b) =>
        Math.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
