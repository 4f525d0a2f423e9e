using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Hoplark.Tests.Backend;
using JournalKillHost;

namespace Hoplark.Tests.Economy;

/// <summary>
/// Kills the economy child (<see cref="EconomyDriver"/>) at random moments, over and over, in lanes that each
/// have their own data folder and fake backend. Each lane keeps a ledger of the changes the child reported as
/// made. At every start the child reports what it read from disk, and that must equal the ledger exactly:
/// coins, the purchased item and the three upgrade levels. The one change that was under way at a kill is
/// settled by evidence that is not coins (its description among the journal's entries or the backend's, the
/// item count, the level) before the coins are compared, so a lost or doubled coin never passes as that change.
/// </summary>
public static class EconomyKillRun
{
    public sealed class Report
    {
        public int Kills;
        public int Starts;
        public int ChangesMade;
        public int CutChangesKept;
        public int CutChangesLost;
        public int KillsBeforeStartReport;
        public int Purchases;
        public int Upgrades;
        public int EntriesAcknowledged;
        public TimeSpan Elapsed;
        public readonly ConcurrentQueue<string> Failures = new();

        public override string ToString() =>
            $"{Kills} kills, {Starts} checked starts, {ChangesMade} changes made ({Purchases} purchases, {Upgrades} upgrades), "
            + $"{EntriesAcknowledged} journal entries acknowledged, {CutChangesKept} cut changes kept and {CutChangesLost} not made, "
            + $"{KillsBeforeStartReport} kills during start-up, {Failures.Count} failures, {Elapsed.TotalSeconds:F1} s";
    }

    sealed class Change
    {
        public string Id;
        public string Kind;
        public int Coins;
        public int Items;
        public int Levels;
    }

    sealed class Ledger
    {
        public long Coins;
        public int Items;
        public readonly Dictionary<string, int> Levels = new() { ["JUMP"] = 0, ["JETPACK"] = 0, ["OFFLINE"] = 0 };
        public Change Cut;

        public void Apply(Change c)
        {
            Coins += c.Coins;
            Items += c.Items;
            if (c.Kind.StartsWith("upgrade-", StringComparison.Ordinal)) Levels[c.Kind["upgrade-".Length..]] += c.Levels;
        }
    }

    public static Report Run(int kills, int lanes, int seed)
    {
        var report = new Report();
        var watch = Stopwatch.StartNew();
        int perLane = (kills + lanes - 1) / lanes;
        var tasks = Enumerable.Range(0, lanes).Select(lane => Task.Factory.StartNew(
            () => RunLane(perLane, seed * 1000 + lane, report), TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(tasks);
        report.Elapsed = watch.Elapsed;
        return report;
    }

    static void RunLane(int kills, int seed, Report report)
    {
        using var fake = new FakeBackend();
        var economy = new FakeEconomy(fake);
        economy.Products.Add(FakeEconomy.Product("product-1", EconomyDriver.PRODUCT, 60, sideEffects: ("inventory_item", EconomyDriver.ITEM, 1)));
        // In every other lane the bank endpoint fails, so the only banks the client ever holds are the ones
        // that come with acknowledgements.
        if (seed % 2 == 1) fake.Script(FakeBackend.Mode.Drop, int.MaxValue, "bank");
        var folder = Path.Combine(Path.GetTempPath(), "hoplark-economy-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var ledger = new Ledger();
        try
        {
            for (int round = 0; round <= kills; round++)
            {
                // A last start only checks what the last kill left.
                bool last = round == kills;
                int mode = last ? 1 : random.Next(10);
                // Some kills land in start-up, some among the first changes, some while an acknowledgement is
                // being taken, the rest after the queue has had time to register, upload and take answers.
                var kill = new Kill
                {
                    StartUpMs = mode == 0 ? random.Next(0, 200) : -1,
                    AfterChanges = mode == 0 || last ? 0 : mode < 4 ? random.Next(0, 14) : random.Next(14, 150),
                    AfterUpload = mode is 4 or 5 or 6 ? economy : null,
                    ThenMs = mode is 4 or 5 or 6 ? random.Next(0, 40) : random.Next(0, 4),
                };
                var lines = RunAndKill(folder, random.Next(), fake.BaseUrl, kill);
                Interlocked.Increment(ref report.Kills);
                if (!Settle(lines, ledger, economy, report, $"lane {seed} kill {round}")) return;
            }
            Interlocked.Decrement(ref report.Kills);
        }
        finally
        {
            Interlocked.Add(ref report.EntriesAcknowledged, economy.Applied);
            try { Directory.Delete(folder, true); } catch { }
        }
    }

    /// <summary>When a child is killed: so many milliseconds into start-up, or after so many changes (and then the next answered upload), then a little later.</summary>
    sealed class Kill
    {
        public int StartUpMs;
        public int AfterChanges;
        public FakeEconomy AfterUpload;
        public int ThenMs;
    }

    static List<string> RunAndKill(string folder, int childSeed, string backendUrl, Kill kill)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(JournalKillHost.Program).Assembly.Location);
        foreach (var a in new[] { "economy", folder, childSeed.ToString(CultureInfo.InvariantCulture), backendUrl }) start.ArgumentList.Add(a);
        var lines = new ConcurrentQueue<string>();
        int done = 0;
        bool started = false;
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            if (e.Data.StartsWith("state ", StringComparison.Ordinal)) Volatile.Write(ref started, true);
            else if (e.Data.StartsWith("done ", StringComparison.Ordinal)) Interlocked.Increment(ref done);
        };
        child.ErrorDataReceived += (_, _) => { };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        if (kill.StartUpMs >= 0) Thread.Sleep(kill.StartUpMs);
        else
        {
            // Kill after the child's own progress, not after a fixed time, so a busy machine still kills mid-change.
            while ((!Volatile.Read(ref started) || Volatile.Read(ref done) < kill.AfterChanges) && DateTime.UtcNow < deadline && !child.HasExited) Thread.Sleep(1);
            if (kill.AfterUpload != null)
            {
                int uploads = kill.AfterUpload.UploadsAnswered;
                var wait = DateTime.UtcNow.AddSeconds(3);
                while (kill.AfterUpload.UploadsAnswered == uploads && DateTime.UtcNow < wait && !child.HasExited) Thread.Sleep(1);
            }
            if (kill.ThenMs > 0) Thread.Sleep(kill.ThenMs);
        }
        try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        child.WaitForExit(20_000);
        child.WaitForExit(); // drains the redirected output
        return lines.ToList();
    }

    /// <summary>Checks the start's report against the ledger, then adds what this run made. False on a failure.</summary>
    static bool Settle(List<string> lines, Ledger ledger, FakeEconomy economy, Report report, string where)
    {
        // The last line may be cut by the kill: a cut line counts as not written.
        var state = lines.FirstOrDefault(l => l.StartsWith("state ", StringComparison.Ordinal) && l.Contains(" pending=", StringComparison.Ordinal));
        if (state == null)
        {
            Interlocked.Increment(ref report.KillsBeforeStartReport);
            // Killed during start-up: nothing new was made; the cut change still waits for a start that reports.
            return true;
        }
        Interlocked.Increment(ref report.Starts);
        // Descriptions may hold spaces: the pending list is the rest of the line.
        int at = state.IndexOf(" pending=", StringComparison.Ordinal);
        var values = state[..at].Split(' ').Skip(1).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        values["pending"] = state[(at + " pending=".Length)..];
        int Int(string key) => int.Parse(values[key], CultureInfo.InvariantCulture);

        if (ledger.Cut != null)
        {
            var cut = ledger.Cut;
            bool kept = cut.Kind switch
            {
                "earn" => values["pending"].Split(',').Contains("e" + cut.Id) || economy.HasApplied("e" + cut.Id),
                "purchase" => Int("hat") == ledger.Items + cut.Items,
                _ => Int(cut.Kind["upgrade-".Length..]) == ledger.Levels[cut.Kind["upgrade-".Length..]] + cut.Levels,
            };
            if (kept)
            {
                ledger.Apply(cut);
                Interlocked.Increment(ref report.CutChangesKept);
            }
            else Interlocked.Increment(ref report.CutChangesLost);
            ledger.Cut = null;
        }

        var expected = $"coins={Math.Max(0, ledger.Coins)} hat={ledger.Items} JUMP={ledger.Levels["JUMP"]} JETPACK={ledger.Levels["JETPACK"]} OFFLINE={ledger.Levels["OFFLINE"]}";
        var actual = $"coins={values["coins"]} hat={values["hat"]} JUMP={values["JUMP"]} JETPACK={values["JETPACK"]} OFFLINE={values["OFFLINE"]}";
        if (expected != actual)
        {
            report.Failures.Enqueue($"{where}: the start read {actual}, the made changes give {expected} (backend bank {economy.BankBalance("coin")})");
            return false;
        }

        var begun = new Dictionary<string, Change>();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts[0] == "begin" && parts.Length == 6 && int.TryParse(parts[5], out _))
            {
                begun[parts[1]] = new Change
                {
                    Id = parts[1],
                    Kind = parts[2],
                    Coins = int.Parse(parts[3], CultureInfo.InvariantCulture),
                    Items = int.Parse(parts[4], CultureInfo.InvariantCulture),
                    Levels = int.Parse(parts[5], CultureInfo.InvariantCulture),
                };
                ledger.Cut = begun[parts[1]];
            }
            else if (parts[0] == "done" && parts.Length == 3 && parts[2] is ("made" or "refused") && begun.ContainsKey(parts[1]))
            {
                if (parts[2] == "made")
                {
                    var change = begun[parts[1]];
                    ledger.Apply(change);
                    Interlocked.Increment(ref report.ChangesMade);
                    if (change.Kind == "purchase") Interlocked.Increment(ref report.Purchases);
                    else if (change.Kind != "earn") Interlocked.Increment(ref report.Upgrades);
                }
                ledger.Cut = null;
            }
        }
        return true;
    }
}
