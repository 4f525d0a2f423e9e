/*
 * Starts the built game as a child process on folders prepared for it and judges it by what it
 * leaves: exit code, log, screenshot, peak memory and files. RunGame does each start and samples
 * memory through PeakOfGame while the child lives. The damaged-folder theory starts a baseline
 * twice, copies it, lets Damage spoil the copy, starts the game there and compares screens,
 * entries and file modes with the baseline. The order matters: the copy is taken after the markers
 * are saved, and the canary exists before links are pointed into it. A second theory runs the game
 * online against an overwhelming backend and checks the same memory budget.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using Engine.Storage;
using Hoplark.Tests.Smoke;
using Xunit.Abstractions;

namespace Hoplark.Tests.DataFolderSafety;

/// <summary>
/// The built game started offline on data folders damaged as a hostile folder would be: each reaches the same
/// start screen as the undamaged folder, stays within its memory budget, keeps every entry the damage did not
/// touch, changes nothing outside its folder and leaves no file there readable by others.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class DamagedFolderStartTests : IDisposable
{
    /// <summary>
    /// 300 MB is 314,572,800 bytes, compared with a peak that PeakOfGame has already converted from
    /// kilobytes to bytes.
    /// </summary>
    const long MemoryBudgetBytes = 300L * 1024 * 1024;
    const int Frames = 60;
    readonly ITestOutputHelper m_output;
    /// <summary>
    /// xUnit builds the class anew for each theory case, so a case has this folder to itself and
    /// its fixed names such as "baseline" cannot clash with another case's.
    /// </summary>
    readonly DirectoryInfo m_temp = Directory.CreateTempSubdirectory("hoplark-damaged-start-");

    public DamagedFolderStartTests(ITestOutputHelper output) => m_output = output;

    public void Dispose()
    {
        // A failed clean-up with an IOException is swallowed so that it does not turn a finished
        // test into a failure.
        try { m_temp.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the first match in PATH order, or null when there is none. Empty PATH entries are
    /// dropped because combining one with the name leaves a bare relative name, which would be
    /// looked up in the current directory.
    /// </summary>
    static string FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Shot is a path inside the run's folder, so a later run in the same folder overwrites the
    /// picture. PeakBytes is 0 when no sample caught the process.
    /// </summary>
    sealed record Run(string Log, string Shot, TimeSpan Elapsed, long PeakBytes);

    /// <summary>Runs the game offline for a few frames in a virtual window; its peak memory is read while it runs.</summary>
    static Run RunGame(string folder, string backendUrl = null, int frames = Frames)
    {
        var xvfb = FindOnPath("xvfb-run");
        Skip.If(!OperatingSystem.IsLinux() || xvfb == null, "Needs Linux, /proc and xvfb-run.");
        var game = Path.Combine(AppContext.BaseDirectory, "Hoplark.dll");
        // The dotnet command line sets DOTNET_HOST_PATH for its children, so the game runs on the
        // same host as the tests; otherwise dotnet is looked up on PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var shot = Path.Combine(folder, "frame.png");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        // ArgumentList passes each string as one argument, so the "-screen ..." text reaches
        // xvfb-run whole as the value of -s. With -a it picks a free display number, which lets
        // several runs coexist.
        foreach (var a in new[] { "-a", "-s", "-screen 0 540x960x24", dotnet, game }) psi.ArgumentList.Add(a);
        psi.Environment["HOPLARK_EXIT_AFTER_FRAMES"] = frames.ToString();
        psi.Environment["HOPLARK_SCREENSHOT"] = shot;
        psi.Environment["HOPLARK_DATA_DIR"] = Path.Combine(folder, "data");
        // The child inherits the environment of the test process, so backend settings from the
        // developer's shell are removed or overwritten on both paths below.
        psi.Environment.Remove("HOPLARK_BACKEND_TEST_URL");
        if (backendUrl == null)
        {
            psi.Environment["HOPLARK_OFFLINE"] = "1";
            psi.Environment.Remove("HOPLARK_BACKEND_LIVE_URL");
        }
        else
        {
            psi.Environment.Remove("HOPLARK_OFFLINE");
            psi.Environment["HOPLARK_BACKEND_LIVE_URL"] = backendUrl;
        }
        var watch = Stopwatch.StartNew();
        using var run = Process.Start(psi)!;
        // Both pipes are drained from the start. A child that fills a pipe nobody reads blocks on
        // its next write and would not exit.
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        long peak = 0;
        // Waits in steps of 20 ms and samples memory between them. The kernel's figure is itself a
        // high-water mark, so a spike between two samples still shows in the next one; growth
        // after the last sample is not seen.
        while (!run.WaitForExit(20))
        {
            peak = Math.Max(peak, PeakOfGame(run.Id));
            if (watch.Elapsed > TimeSpan.FromMinutes(2))
            {
                // The game is a descendant of the xvfb-run wrapper, so the whole tree is killed;
                // ending the wrapper alone could leave the game running.
                run.Kill(entireProcessTree: true);
                Assert.Fail("The game did not exit within two minutes.");
            }
        }
        watch.Stop();
        var log = output.Result + errors.Result;
        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{log}");
        Assert.True(File.Exists(shot), "No screenshot was written.\n" + log);
        return new Run(log, shot, watch.Elapsed, peak);
    }

    /// <summary>The resident high-water mark of the game's own process (a descendant running Hoplark.dll), 0 until it runs.</summary>
    static long PeakOfGame(int rootId)
    {
        long peak = 0;
        // Walks the numbered directories of /proc. The wrapper's command line also names
        // Hoplark.dll and a process counts as its own descendant, so several can match and the
        // largest mark is returned.
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                if (!File.ReadAllText(Path.Combine(dir, "cmdline")).Contains("Hoplark.dll") || !DescendsFrom(pid, rootId)) continue;
                // The line reads like "VmHWM:   204800 kB"; splitting without empty parts puts
                // 204800 at index 1, and times 1024 that gives 209,715,200 bytes.
                foreach (var line in File.ReadLines(Path.Combine(dir, "status")))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        return peak;
    }

    /// <summary>
    /// Climbs from parent to parent until it meets root, reaches process 1 or 0, or has made 16
    /// hops. The last comparison covers a root reached on the final hop. A process that ends
    /// meanwhile makes the read throw, which PeakOfGame catches before moving on.
    /// </summary>
    static bool DescendsFrom(int pid, int root)
    {
        for (int hops = 0; pid > 1 && hops < 16; hops++)
        {
            if (pid == root) return true;
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name stands in parentheses and may itself hold spaces or parentheses, so
            // parsing starts after the last one. "812 (a (b) c) S 640 ..." leaves "S 640 ...",
            // whose second field, 640, is the parent.
            pid = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
        }
        return pid == root;
    }

    /// <summary>Mean difference of two frames per channel, 0 to 255.</summary>
    static double Difference(string a, string b)
    {
        var x = PngImage.Read(a);
        var y = PngImage.Read(b);
        // Frames of different sizes fail here, since the loop below reads both at the same
        // coordinates.
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        double sum = 0;
        // Samples every second pixel in both directions, a quarter of the picture. If each channel
        // differs by 12, a sample adds 36, and dividing by three channels and the sample count
        // gives 12 again.
        for (int j = 0; j < x.Height; j += 2)
            for (int i = 0; i < x.Width; i += 2)
            {
                var (r1, g1, b1) = x.At(i, j);
                var (r2, g2, b2) = y.At(i, j);
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        return sum / (3.0 * (x.Width / 2) * (x.Height / 2));
    }

    /// <summary>
    /// One entry for each kind that Entries tells apart. Values are compared as objects, so the
    /// type counts as well: 41 has to come back as an int and 2.5 as a float.
    /// </summary>
    static readonly Dictionary<string, object> s_markers = new()
    {
        ["aa_marker"] = 41,
        ["mm_marker"] = "kept in the middle",
        ["zz_marker"] = 2.5f,
    };

    /// <summary>
    /// Opens a new store on the folder, so the result is what can be read back from disk rather
    /// than the state of a store already in memory.
    /// </summary>
    static Dictionary<string, object> Entries(string data)
    {
        var store = new PreferenceStore(data);
        // The cast makes the whole switch an object, so an int is boxed as an int and not widened
        // to float.
        return store.Keys.ToDictionary(k => k, k => store.KindOf(k) switch
        {
            PreferenceKind.Int => (object)store.GetInt(k),
            PreferenceKind.Float => store.GetFloat(k),
            _ => store.GetString(k),
        });
    }

    /// <summary>
    /// Creating a link fails when the name is taken, so an existing file is removed first.
    /// </summary>
    static void Link(string path, string target)
    {
        if (File.Exists(path)) File.Delete(path);
        File.CreateSymbolicLink(path, target);
    }

    static string Text(string path) => File.ReadAllText(path);

    /// <summary>Each damage as it is done to a copy of the baseline folder: its data folder and a canary folder next to it.</summary>
    public static TheoryData<string> Damages => new()
    {
        "preferences.json is a link to /dev/zero",
        "preferences.json starts with a byte-order mark and a comment",
        "preferences.json has an entry nested deeper than 64 levels",
        "preferences.json has an entry longer than any value may be",
        "preferences.json has a flipped bit that breaks an entry mid-file",
        "preferences.json is larger than its bound",
        "the cache's temporary file is a link into the canary folder",
        "crash-report.log is a link into the canary folder",
        "advertising_id is a link to /dev/zero",
        "the cached lists and the old cache file are links to /dev/zero",
    };

    static void Damage(string damage, string data, string canary)
    {
        var prefs = Path.Combine(data, PreferenceStore.FileName);
        var persistent = Path.Combine(data, "persistent");
        string victim = Path.Combine(canary, "victim");
        // The labels have to match the strings in Damages exactly. A string without its own case
        // falls to the default and gets the damage of the cached lists, so a new entry there needs
        // a case here.
        switch (damage)
        {
            case "preferences.json is a link to /dev/zero": Link(prefs, "/dev/zero"); break;
            case "preferences.json starts with a byte-order mark and a comment":
                File.WriteAllBytes(prefs, [0xEF, 0xBB, 0xBF, .. "// kept by hand\n"u8, .. File.ReadAllBytes(prefs)]);
                break;
            case "preferences.json has an entry nested deeper than 64 levels":
                // The brackets balance, 200 open and 200 closed, so the depth is the only thing
                // wrong. The entry goes in before mm_marker, which puts intact entries after it.
                File.WriteAllText(prefs, Text(prefs).Replace("\"mm_marker\"", "\"mm_deep\": " + new string('[', 200) + new string(']', 200) + ",\n  \"mm_marker\""));
                break;
            case "preferences.json has an entry longer than any value may be":
                // The value is one character over the limit in an otherwise well-formed entry. The
                // test expects mm_long to be gone and its neighbours to remain.
                File.WriteAllText(prefs, Text(prefs).Replace("\"mm_marker\"", "\"mm_long\": {\"string\": \"" + new string('x', PreferenceStore.MaxValueLength + 1) + "\"},\n  \"mm_marker\""));
                break;
            case "preferences.json has a flipped bit that breaks an entry mid-file":
                // The entry being broken is itself a marker, and the test still expects its value
                // to be read back.
                var bytes = File.ReadAllBytes(prefs);
                // Points at the brace that opens the entry's value. The character index serves as
                // a byte offset, which holds as long as the text before it is ASCII.
                int at = Encoding.UTF8.GetString(bytes).IndexOf("\"mm_marker\": {", StringComparison.Ordinal) + "\"mm_marker\": ".Length;
                bytes[at] ^= 0x01; // "{" becomes "z"
                File.WriteAllBytes(prefs, bytes);
                break;
            case "preferences.json is larger than its bound":
                // Trailing spaces are valid after JSON, so the content stays correct and only the
                // size passes the bound, by the length of the original text.
                File.WriteAllText(prefs, Text(prefs) + new string(' ', (int)PreferenceStore.MaxFileBytes));
                break;
            case "the cache's temporary file is a link into the canary folder": Link(Path.Combine(persistent, "orvel_cache.dat.gz1.tmp"), victim); break;
            case "crash-report.log is a link into the canary folder": Link(Path.Combine(data, "crash-report.log"), victim); break;
            case "advertising_id is a link to /dev/zero": Link(Path.Combine(persistent, "advertising_id"), "/dev/zero"); break;
            default:
                Link(Path.Combine(persistent, "WebResourcesCachedList"), "/dev/zero");
                Link(Path.Combine(persistent, "crossPromoCachedList"), "/dev/zero");
                Link(Path.Combine(persistent, "orvel_cache.dat"), "/dev/zero");
                break;
        }
        // Regular files start out owner-only, so a wider mode found after the run came from the
        // run. Links are left out because setting a mode follows the link and would change its
        // target.
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
            if (new FileInfo(file).LinkTarget == null) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders are made before files because File.Copy does not create a missing parent.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [SkippableTheory]
    [MemberData(nameof(Damages))]
    public void A_start_on_a_damaged_folder_reaches_the_start_screen_and_keeps_every_untouched_entry(string damage)
    {
        // The baseline: a folder the game made, with marker entries it does not know, started once more undamaged.
        var baseline = Path.Combine(m_temp.FullName, "baseline");
        Directory.CreateDirectory(baseline);
        RunGame(baseline);
        var store = new PreferenceStore(Path.Combine(baseline, "data"));
        store.SetInt("aa_marker", 41);
        store.SetString("mm_marker", "kept in the middle");
        store.SetFloat("zz_marker", 2.5f);
        // The markers must be on disk before the next start, because the game reads the folder in
        // another process.
        Assert.True(store.Save());
        // This second start is the reference for screen, time and entries. It also shows that the
        // game keeps entries it does not know, so a marker missing later is due to the damage.
        var clean = RunGame(baseline);
        var before = Entries(Path.Combine(baseline, "data"));
        Assert.All(s_markers, kv => Assert.Equal(kv.Value, before[kv.Key]));

        var folder = Path.Combine(m_temp.FullName, "damaged");
        var data = Path.Combine(folder, "data");
        // A sibling whose path begins with the data folder's whole path: ".../data-canary" after
        // ".../data". Comparing bare string prefixes would count it as inside.
        var canary = data + "-canary";
        CopyFolder(baseline, folder);
        // The copied picture is removed so that RunGame's check for a screenshot can pass only
        // with one from the damaged start.
        File.Delete(Path.Combine(folder, "frame.png"));
        Directory.CreateDirectory(canary);
        File.WriteAllText(Path.Combine(canary, "victim"), "keep me");
        Damage(damage, data, canary);

        var run = RunGame(folder);
        m_output.WriteLine($"{damage}: {run.Elapsed.TotalSeconds:F2} s for {Frames} frames and exit, peak {run.PeakBytes / (1024 * 1024)} MB " +
                           $"(undamaged: {clean.Elapsed.TotalSeconds:F2} s, {clean.PeakBytes / (1024 * 1024)} MB)");

        // A peak of 0 means that nothing was measured, so it fails instead of passing as small.
        Assert.True(run.PeakBytes > 0 && run.PeakBytes < MemoryBudgetBytes, $"peak {run.PeakBytes} bytes");
        Assert.True(Difference(clean.Shot, run.Shot) < 12, "the damaged start does not show the undamaged start's screen");
        var after = Entries(data);
        // Compares keys alone for the game's own entries; values are checked for the markers
        // below.
        foreach (var key in before.Keys) Assert.True(after.ContainsKey(key), $"{damage}: the entry '{key}' was lost");
        Assert.All(s_markers, kv => Assert.Equal(kv.Value, after[kv.Key]));
        Assert.DoesNotContain(after.Keys, k => k is "mm_deep" or "mm_long");

        // The canary must hold exactly its one file, so a new file or folder beside the victim
        // fails as well as a changed victim.
        Assert.Equal(new[] { Path.Combine(canary, "victim") }, Directory.GetFileSystemEntries(canary, "*", SearchOption.AllDirectories));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(canary, "victim")));
        // The six low bits are the rights of group and others. Mode 0644 leaves 044 and fails,
        // while 0600 leaves 0.
        const UnixFileMode others = (UnixFileMode)0b000_111_111;
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
            if (new FileInfo(file).LinkTarget == null)
                Assert.True((File.GetUnixFileMode(file) & others) == 0, "readable by others: " + file);
    }

    [SkippableTheory]
    [InlineData(Backend.FakeBackend.Mode.GzipBomb)]
    [InlineData(Backend.FakeBackend.Mode.EndlessBody)]
    public void A_backend_that_answers_every_request_without_bound_leaves_the_game_within_its_memory_budget(Backend.FakeBackend.Mode hostile)
    {
        using var fake = new Backend.FakeBackend();
        fake.Script(hostile, 10_000);
        // Passing a backend address lifts the offline setting, and 300 frames instead of 60 give
        // the answers more time to arrive.
        var run = RunGame(m_temp.FullName, fake.LiveUrl, 300);
        m_output.WriteLine($"{hostile}: {fake.Count} requests answered, peak {run.PeakBytes / (1024 * 1024)} MB over {run.Elapsed.TotalSeconds:F2} s");
        // Without a request the memory check below would say nothing about the answers.
        Assert.True(fake.Count > 0, "the game sent no request");
        Assert.True(run.PeakBytes > 0 && run.PeakBytes < MemoryBudgetBytes, $"peak {run.PeakBytes} bytes");
    }
}
