using System.Buffers.Binary;
using System.Diagnostics;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// Clicks in the real window as a touchpad's tap-to-click does, the press and the release sent together,
/// and looks at the screen the virtual display keeps in a file.
/// </summary>
public class WindowTapTests
{
    const int ScreenW = 800, ScreenH = 1000;

    [SkippableFact]
    public void A_click_whose_press_and_release_arrive_together_starts_the_run()
    {
        var xvfb = FindOnPath("Xvfb");
        var xdotool = FindOnPath("xdotool");
        Skip.If(!OperatingSystem.IsLinux() || xvfb == null || xdotool == null, "Skipped: needs Xvfb and xdotool.");

        var temp = Directory.CreateTempSubdirectory("hoplark-tap-");
        Process server = null, game = null;
        try
        {
            (server, int display, string fb) = StartDisplay(xvfb, temp);
            // A sound output that takes the samples and plays them nowhere: the game's sounds go through a real device.
            File.WriteAllText(Path.Combine(temp.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            game = StartGame(display, Path.Combine(temp.FullName, "data"), ("HOME", temp.FullName));

            var window = Run(xdotool, display, "search --sync --onlyvisible --name ^Hoplark$").Split('\n')[0].Trim();
            var geometry = Run(xdotool, display, $"getwindowgeometry {window}");
            var pos = geometry.Split("Position:")[1].Split('(')[0].Trim().Split(',');
            int wx = int.Parse(pos[0]), wy = int.Parse(pos[1]);

            // The start button: the tallest run of its green down a line left of its label.
            (int y0, int y1) button = default;
            Assert.True(WaitFor(() => (button = GreenRun(Xwd.Read(fb), wx + 120, wy, wy + 960)).y1 - button.y0 > 40, 60),
                "The start screen's button never showed." + LogOf(game));
            int clickY = (button.y0 + button.y1) / 2 - wy;
            // The splash fades out over the start screen and holds input until it has gone: wait until
            // the screen stands still (a busy machine draws slowly).
            Xwd still = null;
            Assert.True(WaitFor(() =>
            {
                var first = Xwd.Read(fb);
                Thread.Sleep(1500);
                still = Xwd.Read(fb);
                return Changed(first, still, wx, wy) < 0.1;
            }, 90), "The start screen never stood still." + LogOf(game));

            Run(xdotool, display, $"mousemove --window {window} 270 {clickY} click 1");

            // The run replaces the start screen: most of the window changes.
            Assert.True(WaitFor(() => Changed(still, Xwd.Read(fb), wx, wy) > 0.3, 45),
                "The click was not seen: the start screen is still up." + LogOf(game));

            // The click, the steps and the run's sounds played into the output, and it held.
            Thread.Sleep(3000);
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            {
                System.Runtime.InteropServices.NativeLibrary.Free(alsa);
                var log = s_logs[game.Id].ToArray();
                Assert.Contains("[info] Audio: output opened.", log);
                Assert.DoesNotContain(log, l => l.Contains("Audio device failed", StringComparison.Ordinal));
            }
        }
        finally
        {
            EndAll(temp, game, server);
        }
    }

    [SkippableFact]
    public void Clicks_on_collect_while_the_results_close_pay_once() => OnDisplay("hoplark-collect-", game =>
    {
        int collectY = PlayFirstRunToResults(game);
        // Three clicks 90 ms apart: the first takes the coins, the others land while the pop-up closes.
        game.Do($"mousemove --window {game.Window} 270 {collectY} click --repeat 3 --delay 90 1");

        // The pop-up goes once the first click took the coins, and the start screen is back; then the end of
        // the process, whose exit writes the preferences.
        StillStartButton(game);
        var paid = EndAndReadPaidCoins(game);
        Assert.Single(paid);
        Assert.True(paid[0] >= 20, $"paid {paid[0]}");          // at least 10 coins, doubled by the gold jetpack
    });

    [SkippableFact]
    public void The_back_key_on_the_results_of_a_run_keeps_its_coins_and_the_next_run_starts() => OnDisplay("hoplark-back-", game =>
    {
        PlayFirstRunToResults(game);
        // Escape is the phone's back key, pressed twice as an impatient thumb does.
        game.Do($"mousemove --window {game.Window} 270 40 key --delay 120 Escape Escape");

        // The start screen is back, and its button starts the next run.
        int startY = StillStartButton(game);
        KeepPicture(game, "back-key-start-screen.png");
        var before = Xwd.Read(game.Fb);
        game.Do($"mousemove --window {game.Window} 270 {startY} click 1");
        Assert.True(WaitFor(() => Changed(before, Xwd.Read(game.Fb), game.X, game.Y) > 0.3, 45),
            "The next run did not start: the start screen is still up." + LogOf(game.Process));
        Thread.Sleep(1500);
        KeepPicture(game, "back-key-next-run.png");

        var paid = EndAndReadPaidCoins(game);
        Assert.Single(paid);
        Assert.True(paid[0] >= 20, $"paid {paid[0]}");
    });

    [SkippableFact]
    public void A_double_click_on_x2_starts_the_video_which_plays_on_and_pays_its_reward_once() => OnDisplay("hoplark-x2-", game =>
    {
        PlayFirstRunToResults(game);
        // The x2 button's green, right of its label, once the card stands still (the video has loaded by then).
        int x2Y = -1;
        Assert.True(WaitFor(() =>
        {
            Thread.Sleep(400);
            var (y0, y1) = GreenRun(Xwd.Read(game.Fb), game.X + 390, game.Y + 400, game.Y + 900);
            int row = y1 - y0 > 60 ? (y0 + y1) / 2 : -1;
            bool settled = row > 0 && row == x2Y;
            x2Y = row;
            return settled;
        }, 60), "The x2 button never showed." + LogOf(game.Process));
        // Two clicks 120 ms apart: the first starts the video, the second lands on the ad as it opens.
        game.Do($"mousemove --window {game.Window} 270 {x2Y - game.Y} click --repeat 2 --delay 120 1");

        // The video plays on: three seconds later its dark panel fills the window.
        Thread.Sleep(3000);
        var (r, g, b) = Xwd.Read(game.Fb).At(game.X + 30, game.Y + 480);
        Assert.True(r + g + b < 90, $"The video is not playing: ({r}, {g}, {b}) where its panel should be." + LogOf(game.Process));
        // It ends by itself and pays: the run's coins at once, the video's reward of as many once.
        Thread.Sleep(16_000);
        var paid = EndAndReadPaidCoins(game);
        Assert.Equal(2, paid.Length);
        Assert.Equal(paid[0], paid[1]);
        Assert.True(paid[0] >= 20, $"paid {paid[0]}");
    });

    [SkippableFact]
    public void A_kill_a_second_after_a_hat_swap_keeps_the_swapped_hat() => OnDisplay("hoplark-hat-", game =>
    {
        // The first start wears the VIP helm, and the other unlocked hat is one swap away.
        StillStartButton(game);
        var shown = Xwd.Read(game.Fb);
        // The hat card right of the hero: a tap swaps to the other unlocked hat, and the hero wears it.
        game.Do($"mousemove --window {game.Window} {HatCard.x} {HatCard.y} click 1");
        Assert.True(WaitFor(() => Changed(shown, Xwd.Read(game.Fb), game.X, game.Y) > 0.002, 10), "The swap was not seen." + LogOf(game.Process));
        Thread.Sleep(1000);
        game.Process.Kill();
        Assert.True(game.Process.WaitForExit(30_000), "The game was not killed.");
        Assert.Equal(HatManager.DEFAULT_HAT, StoredHat(game.Data));
    });

    [SkippableFact]
    public void A_terminate_signal_ends_the_game_through_its_quit_which_writes_the_save_data() => OnDisplay("hoplark-term-", game =>
    {
        // A first start keeps its worn hat in save data, which only the quit writes.
        StillStartButton(game);
        Process.Start("kill", $"-TERM {game.Process.Id}")!.WaitForExit();
        Assert.True(game.Process.WaitForExit(30_000), "The game did not end.");
        Assert.Equal(0, game.Process.ExitCode);
        Assert.NotEqual("", StoredHat(game.Data));
    });

    /// <summary>Where the start screen's hat card sits in the window.</summary>
    static readonly (int x, int y) HatCard = (466, 418);

    /// <summary>The worn hat as the save data on disk holds it; "" when none is stored.</summary>
    static string StoredHat(string data)
    {
        var store = new Engine.Storage.PreferenceStore(data);
        var text = store.GetString(BucketGameplay.BUCKET_KEY, "");
        var table = text == "" ? null : TLCore.SaveData.SaveDataManager.Unpack(text, out _);
        return table != null && table.TryGetValue(BucketGameplay.CURRENT_HAT, out var hat) ? hat as string ?? "" : "";
    }

    /// <summary>The game on a virtual display of its own, with a fresh data folder, and xdotool to drive it.</summary>
    sealed class Session
    {
        public string Xdotool, Fb, Data, Window;
        public int Display, X, Y;
        public Process Process;

        public string Do(string args) => Run(Xdotool, Display, args);
    }

    /// <summary>Starts a display and the game's program on it, runs the body, and ends both whatever happens.</summary>
    static void OnDisplay(string name, Action<Session> body)
    {
        var xvfb = FindOnPath("Xvfb");
        var xdotool = FindOnPath("xdotool");
        Skip.If(!OperatingSystem.IsLinux() || xvfb == null || xdotool == null, "Skipped: needs Xvfb and xdotool.");
        var temp = Directory.CreateTempSubdirectory(name);
        var session = new Session { Xdotool = xdotool, Data = Path.Combine(temp.FullName, "data") };
        Process server = null;
        try
        {
            (server, session.Display, session.Fb) = StartDisplay(xvfb, temp);
            session.Process = StartGame(session.Display, session.Data);
            var window = session.Do("search --sync --onlyvisible --name ^Hoplark$").Split('\n')[0].Trim();
            var pos = session.Do($"getwindowgeometry {window}").Split("Position:")[1].Split('(')[0].Trim().Split(',');
            (session.Window, session.X, session.Y) = (window, int.Parse(pos[0]), int.Parse(pos[1]));
            body(session);
        }
        finally
        {
            EndAll(temp, session.Process, server);
        }
    }

    /// <summary>
    /// Starts the first run and taps nothing more: the character overshoots the line, falls, and the results
    /// open. Answers the row, in the window, of the collect link once it shows and stands still.
    /// </summary>
    static int PlayFirstRunToResults(Session game)
    {
        int startY = StillStartButton(game);
        game.Do($"mousemove --window {game.Window} 270 {startY} click 1");
        // The first run opens the tutorial's card, its GO button where the start button was: the start
        // button goes first, then GO shows there and stands still (a loaded machine can take seconds).
        Assert.True(WaitFor(() => GreenButtonRow(game, 120, startY) < 0, 60), "The start button never went." + LogOf(game.Process));
        int goY = -1;
        Assert.True(WaitFor(() =>
        {
            Thread.Sleep(300);
            // Left of the label: "GO!" is narrower than the start button's label.
            int row = GreenButtonRow(game, 170, startY);
            bool settled = row > 0 && row == goY;
            goY = row;
            return settled;
        }, 60), "The tutorial's GO button never showed." + LogOf(game.Process));
        game.Do($"mousemove --window {game.Window} 270 {goY} click 1");
        // The collect link shows a little after the pop-up: its grey label low on the card. The pop-up's
        // intro moves the card: the label counts once it stands still.
        int collectY = -1;
        Assert.True(WaitFor(() =>
        {
            Thread.Sleep(400);
            int row = GreyLabelRow(Xwd.Read(game.Fb), game.X, game.Y);
            bool settled = row > 0 && row == collectY;
            collectY = row;
            return settled;
        }, 120), "The results' collect link never showed." + LogOf(game.Process));
        return collectY - game.Y;
    }

    /// <summary>Ends the game as the system does (its exit writes the preferences) and reads what the results paid.</summary>
    static int[] EndAndReadPaidCoins(Session game)
    {
        Process.Start("kill", $"-TERM {game.Process.Id}")!.WaitForExit();
        Assert.True(game.Process.WaitForExit(30_000), "The game did not end.");
        return PaidCoins(game.Data);
    }

    static int StillStartButton(Session game) => StillStartButton(game.Fb, game.X, game.Y, game.Process);

    /// <summary>Waits for the start screen's button to show and the screen to stand still; answers the button's row in the window.</summary>
    static int StillStartButton(string fb, int wx, int wy, Process game)
    {
        (int y0, int y1) button = default;
        Assert.True(WaitFor(() => (button = GreenRun(Xwd.Read(fb), wx + 120, wy, wy + 960)).y1 - button.y0 > 40, 90),
            "The start screen's button never showed." + LogOf(game));
        Assert.True(WaitFor(() =>
        {
            var first = Xwd.Read(fb);
            Thread.Sleep(1500);
            return Changed(first, Xwd.Read(fb), wx, wy) < 0.1;
        }, 90), "The start screen never stood still." + LogOf(game));
        button = GreenRun(Xwd.Read(fb), wx + 120, wy, wy + 960);
        return (button.y0 + button.y1) / 2 - wy;
    }

    /// <summary>Every coin payment of the results and earnings pop-ups that reached the journal on disk, in order.</summary>
    static int[] PaidCoins(string data)
    {
        var store = new Engine.Storage.PreferenceStore(data);
        const string entry = TLMarket.Market.MutationHistoryManager.TRANSACTION;
        return store.Keys.Where(k => k.StartsWith(entry, StringComparison.Ordinal) && k[entry.Length..].All(char.IsAsciiDigit))
            .OrderBy(k => long.Parse(k[entry.Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Select(k => System.Text.Json.JsonDocument.Parse(store.GetString(k, "{}")).RootElement)
            .Where(e => e.GetProperty("description").GetString() == PopUpEarnings.WHILE_AWAY_COLLECTED)
            .Select(e => e.GetProperty("amount").GetInt32()).ToArray();
    }

    /// <summary>Keeps the window's picture beside the test run's output, to be looked at after the run.</summary>
    static void KeepPicture(Session game, string name)
    {
        var (screen, wx, wy) = (Xwd.Read(game.Fb), game.X, game.Y);
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "pictures"));
        var png = Hoplark.Tests.WebResources.TestPng.FromPixels(540, 960, (x, y) =>
        {
            var (r, g, b) = screen.At(wx + x, wy + y);
            return ((byte)r, (byte)g, (byte)b, 255);
        });
        File.WriteAllBytes(Path.Combine(folder.FullName, name), png);
    }

    /// <summary>The middle row of the collect label's grey text, under the video button on the card, or -1.</summary>
    static int GreyLabelRow(Xwd image, int wx, int wy)
    {
        int first = -1, last = -1;
        for (int y = wy + 775; y < wy + 835; y++)
            for (int x = wx + 180; x < wx + 360; x++)
            {
                var (r, g, b) = image.At(x, y);
                if (Math.Abs(r - 120) + Math.Abs(g - 120) + Math.Abs(b - 140) >= 30) continue;
                if (first < 0) first = y;
                last = y;
                break;
            }
        return first < 0 || last - first < 8 ? -1 : (first + last) / 2;
    }

    /// <summary>A virtual display of our own whose screen is kept in a file.</summary>
    static (Process server, int display, string fb) StartDisplay(string xvfb, DirectoryInfo temp)
    {
        // The server picks a free display itself and names it on its output, so two tests that start
        // displays at once never share one.
        var server = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {ScreenW}x{ScreenH}x24 -fbdir {temp.FullName} -nolisten tcp")
        { RedirectStandardError = true, RedirectStandardOutput = true });
        var line = server.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out _), "The virtual display did not start.");
        int display = int.Parse(line.Result);
        var fb = Path.Combine(temp.FullName, "Xvfb_screen0");
        Assert.True(WaitFor(() => File.Exists(fb), 10), "The virtual display keeps no screen file.");
        return (server, display, fb);
    }

    /// <summary>The game's own program on that display, with its data in <paramref name="data"/>.</summary>
    static Process StartGame(int display, string data, params (string name, string value)[] environment)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hoplark.dll"));
        start.Environment["DISPLAY"] = $":{display}";
        start.Environment["HOPLARK_DATA_DIR"] = data;
        // A region outside the consent countries, so the start screen is the first thing shown.
        start.Environment["LC_ALL"] = "en_US.UTF-8";
        start.Environment["LANG"] = "en_US.UTF-8";
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var game = Process.Start(start);
        var log = s_logs[game.Id] = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, System.Collections.Concurrent.ConcurrentQueue<string>> s_logs = new();

    /// <summary>The game's last lines of output, for a failure's message.</summary>
    static string LogOf(Process game) =>
        game != null && s_logs.TryGetValue(game.Id, out var log) ? " The game said: " + string.Join(" | ", log.TakeLast(15)) : "";

    static void EndAll(DirectoryInfo temp, params Process[] processes)
    {
        foreach (var p in processes)
        {
            try { if (p is { HasExited: false }) { p.Kill(true); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
        }
        try { temp.Delete(recursive: true); } catch (IOException) { }
    }

    // The start button's green, told apart from the hills'.
    static bool IsButtonGreen((int r, int g, int b) c) => Math.Abs(c.r - 92) + Math.Abs(c.g - 196) + Math.Abs(c.b - 72) < 30;

    /// <summary>The middle row, in the window, of a button's green that covers the given column and row; -1 without one.</summary>
    static int GreenButtonRow(Session game, int x, int y)
    {
        var (y0, y1) = GreenRun(Xwd.Read(game.Fb), game.X + x, game.Y, game.Y + 960);
        return y1 - y0 > 40 && y0 <= game.Y + y && game.Y + y < y1 ? (y0 + y1) / 2 - game.Y : -1;
    }

    static (int, int) GreenRun(Xwd image, int x, int top, int bottom)
    {
        int best0 = 0, best1 = 0, run0 = -1;
        for (int y = top; y <= bottom; y++)
        {
            bool green = y < bottom && IsButtonGreen(image.At(x, y));
            if (green && run0 < 0) run0 = y;
            if (!green && run0 >= 0)
            {
                if (y - run0 > best1 - best0) (best0, best1) = (run0, y);
                run0 = -1;
            }
        }
        return (best0, best1);
    }

    /// <summary>The share of the window's pixels (every fourth in each direction) that differ between two screens.</summary>
    static double Changed(Xwd a, Xwd b, int wx, int wy)
    {
        int changed = 0, all = 0;
        for (int y = 0; y < 960; y += 4)
            for (int x = 0; x < 540; x += 4, all++)
            {
                var (p, q) = (a.At(wx + x, wy + y), b.At(wx + x, wy + y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 30) changed++;
            }
        return (double)changed / all;
    }

    static string Run(string exe, int display, string args)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = $":{display}";
        using var p = Process.Start(psi);
        var output = p.StandardOutput.ReadToEndAsync();
        // A loaded machine can take long to start the game and open its window.
        if (!p.WaitForExit(120_000)) { p.Kill(); Assert.Fail($"{exe} {args} did not finish."); }
        return output.Result;
    }

    static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            try { if (condition()) return true; }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        return false;
    }

    static string FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>The virtual display's screen file: an X window dump of 32-bit pixels.</summary>
    sealed class Xwd
    {
        byte[] m_data;
        int m_offset, m_stride, m_width, m_height;
        bool m_msbFirst;

        public static Xwd Read(string path)
        {
            var d = File.ReadAllBytes(path);
            uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(field * 4));
            Assert.Equal(32u, U(11));                       // bits per pixel
            return new Xwd
            {
                m_data = d,
                m_width = (int)U(4),
                m_height = (int)U(5),
                m_msbFirst = U(7) == 1,                     // byte order
                m_stride = (int)U(12),
                m_offset = (int)U(0) + (int)U(19) * 12,     // header, then the colour map
            };
        }

        public (int r, int g, int b) At(int x, int y)
        {
            if (x < 0 || y < 0 || x >= m_width || y >= m_height) return (0, 0, 0);
            int i = m_offset + y * m_stride + x * 4;
            return m_msbFirst ? (m_data[i + 1], m_data[i + 2], m_data[i + 3]) : (m_data[i + 2], m_data[i + 1], m_data[i]);
        }
    }
}
