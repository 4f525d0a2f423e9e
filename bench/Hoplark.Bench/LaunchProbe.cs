using System.Diagnostics;
using System.Globalization;

namespace Hoplark.Bench;

/// <summary>
/// Start-up and idle figures of the real game process, measured from outside beside the bare floor program:
/// the time from launch until one frame is drawn and the process has quit (median of five), and, for a
/// still start screen at the game's own frame rate, the CPU cores kept busy and the resident memory with its parts: once as a
/// first start in a consent region shows it (under the consent pop-up), once as a player elsewhere sees it
/// (the bare start screen, its hero idling).
/// <c>launch PATH/Hoplark.dll [WxH]</c>, under xvfb-run. Without a size the game's own program runs, in its own
/// window; with one, the game runs in this program in a window of that size (the game's program has no size to take),
/// and the floor's window has it too.
/// </summary>
public static class LaunchProbe
{
    public static int Run(string[] args)
    {
        if (args.Length == 2 && WindowSize.Parse(args[1]) is { } childSize)
        {
            if (args[0] == "floor-frame") return FloorFrames(1, childSize);
            if (args[0] == "floor-still") return FloorFrames(12 * 60, childSize);
            if (args[0] == "game") return Game(childSize);
        }
        if (args.Length is not (1 or 2) || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("launch needs the path of the game's Hoplark.dll, and may take a window size");
            return 2;
        }
        if (WindowSize.Argument(args, 1) is not { } size) return 2;
        string self = typeof(LaunchProbe).Assembly.Location;
        var (game, gameArg) = args.Length == 2 ? (self, "game") : (Path.GetFullPath(args[0]), null);
        Console.WriteLine($"window {size}");
        Console.WriteLine($"first frame, game:  {FirstFrame(game, gameArg, size)}");
        Console.WriteLine($"first frame, floor: {FirstFrame(self, "floor-frame", size)}");
        var (cores, rss) = Still(game, gameArg, size);
        Console.WriteLine($"still start screen under the consent pop-up, game: {cores:F2} cores, {rss}");
        // A region outside the consent countries: the start screen is the first thing shown.
        (cores, rss) = Still(game, gameArg, size, "en_US.UTF-8");
        Console.WriteLine($"still start screen, game:  {cores:F2} cores, {rss}");
        (cores, rss) = Still(self, "floor-still", size);
        Console.WriteLine($"still frame, floor:        {cores:F2} cores, {rss}");
        return 0;
    }

    /// <summary>The floor program at 60 frames a second for the given number of frames.</summary>
    static int FloorFrames(int frames, WindowSize size)
    {
        using var floor = new BareFloor(size);
        Raylib_cs.Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++) floor.Frame();
        return 0;
    }

    /// <summary>The game as its own program starts it, with the window knobs read from the environment, in a window of the size.</summary>
    static int Game(WindowSize size)
    {
        var options = Engine.Window.WindowOptions.FromEnvironment();
        options.Width = size.Width;
        options.Height = size.Height;
        return global::Hoplark.Program.Run([], options);
    }

    static Process Start(string dll, string arg, WindowSize size, int frames, string dataDir, string locale = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        if (arg != null) { psi.ArgumentList.Add("launch"); psi.ArgumentList.Add(arg); psi.ArgumentList.Add(size.ToString()); }
        psi.Environment["HOPLARK_EXIT_AFTER_FRAMES"] = frames.ToString(CultureInfo.InvariantCulture);
        psi.Environment["HOPLARK_DATA_DIR"] = dataDir;
        if (locale != null) psi.Environment["LC_ALL"] = psi.Environment["LANG"] = locale;
        psi.WorkingDirectory = Path.GetDirectoryName(dll);
        var p = Process.Start(psi);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The median of five launches, and their range: other work on the machine spreads them.</summary>
    static string FirstFrame(string dll, string arg, WindowSize size)
    {
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var data = Directory.CreateTempSubdirectory("hoplark-launch").FullName;
            var watch = Stopwatch.StartNew();
            using var p = Start(dll, arg, size, 1, data);
            p.WaitForExit();
            times.Add(watch.Elapsed.TotalSeconds);
            Directory.Delete(data, true);
        }
        times.Sort();
        return FormattableString.Invariant($"{times[times.Count / 2]:F2} s ({times[0]:F2}-{times[^1]:F2})");
    }

    /// <summary>CPU cores used between 6 s and 11 s after launch (past the splash), and the resident set then.</summary>
    static (double cores, Resident rss) Still(string dll, string arg, WindowSize size, string locale = null)
    {
        var data = Directory.CreateTempSubdirectory("hoplark-launch").FullName;
        using var p = Start(dll, arg, size, 100_000, data, locale);
        Thread.Sleep(6000);
        double cpu0 = CpuSeconds(p.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(5000);
        double cpu1 = CpuSeconds(p.Id);
        double wall = watch.Elapsed.TotalSeconds;
        var rss = Resident.Of(p.Id);
        p.Kill();
        p.WaitForExit();
        Directory.Delete(data, true);
        return ((cpu1 - cpu0) / wall, rss);
    }

    static double CpuSeconds(int pid)
    {
        // Fields after the command's closing parenthesis: utime and stime are the 12th and 13th.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>
    /// The resident set and its parts, in kB: anonymous memory (the heaps, the driver's textures and compiled
    /// shaders), pages of mapped files (the libraries' and assemblies' code), and shared memory (the runtime's
    /// compiled code, mapped twice for write-or-execute).
    /// </summary>
    internal readonly record struct Resident(long Total, long Anonymous, long Files, long Shared)
    {
        public static Resident Of(int pid)
        {
            long Field(string[] lines, string name)
            {
                foreach (var line in lines)
                    if (line.StartsWith(name, StringComparison.Ordinal))
                        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                return 0;
            }
            var status = File.ReadAllLines($"/proc/{pid}/status");
            return new(Field(status, "VmRSS:"), Field(status, "RssAnon:"), Field(status, "RssFile:"), Field(status, "RssShmem:"));
        }

        static string Mb(long kb) => (kb / 1024.0).ToString("F0", CultureInfo.InvariantCulture);

        public override string ToString() => $"{Mb(Total)} MB resident ({Mb(Anonymous)} anonymous, {Mb(Files)} files, {Mb(Shared)} shared)";
    }
}
