using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using TLMarket.Market;
using static TLMarket.Market.MutationHistoryManager;

namespace Hoplark.Tests.Economy;

/// <summary>
/// A child process writes journal entries and is killed at random moments, again and again over the same
/// folder; after every kill the journal on disk must be whole and hold exactly the writes that returned
/// (plus, at most, the one that was under way).
/// </summary>
[Collection("Global state")]
public class JournalKillTests : IDisposable
{
    const int Kills = 50;
    readonly string m_folder = Path.Combine(Path.GetTempPath(), "hoplark-journal-kill-" + Guid.NewGuid().ToString("N"));

    public JournalKillTests()
    {
        Directory.CreateDirectory(m_folder);
        // The journal read back here has no backend: none left by an earlier test may lend it a cache.
        TLCore.SystemStatics.ResetAll();
    }

    public void Dispose()
    {
        try { Directory.Delete(m_folder, true); } catch { }
    }

    sealed record Run(int bank, int inventory, string inFlightKind, int inFlightAmount, int writes);

    Run RunAndKill(int seed, int killAfterWrites, int thenMs)
    {
        var host = typeof(JournalKillHost.Program).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(host);
        start.ArgumentList.Add(m_folder);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        var lines = new ConcurrentQueue<string>();
        using var ready = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            if (e.Data == "ready") ready.Set();
        };
        child.ErrorDataReceived += (_, _) => { };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), "the child never got ready");
        // Kill after the child's own progress, not after a fixed time, so a busy machine still kills mid-write.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (lines.Count(l => l == "done") < killAfterWrites && DateTime.UtcNow < deadline) Thread.Sleep(1);
        if (thenMs > 0) Thread.Sleep(thenMs);
        child.Kill(entireProcessTree: true);
        Assert.True(child.WaitForExit(20_000));
        child.WaitForExit(); // drains the redirected output

        int bank = 0, inventory = 0, writes = 0;
        string kind = null;
        int amount = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith("begin ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                kind = parts[1];
                amount = int.Parse(parts[2], CultureInfo.InvariantCulture);
            }
            else if (line == "done" && kind != null)
            {
                if (kind == "bank") bank += amount;
                else inventory += amount;
                writes++;
                kind = null;
            }
        }
        return new Run(bank, inventory, kind, amount, writes);
    }

    /// <summary>The journal as the next start reads it, after checking that every stored piece is whole.</summary>
    (int bank, int inventory, int entries) ReadBack()
    {
        var store = new PreferenceStore(m_folder);
        Assert.Null(store.MovedAsidePath);
        int next = store.GetInt(MUTATION_INDEX, 1);
        int last = store.GetInt(LAST_MUTATION_INDEX, 0);
        Assert.True(next > last);
        var indices = new List<int>();
        foreach (var key in store.Keys.Where(k => k.StartsWith(TRANSACTION, StringComparison.Ordinal) && k != MUTATION_INDEX))
        {
            int index = int.Parse(key[TRANSACTION.Length..], CultureInfo.InvariantCulture);
            Assert.InRange(index, last + 1, next - 1);
            var entry = PlainJson.FromJson<Mutation>(store.GetString(key));
            Assert.NotNull(entry);
            Assert.Equal((index, TYPE_TRANSACTION), (entry.mutationIndex, entry.type));
            indices.Add(index);
        }
        PreferenceStore.Current = store;
        var journal = new MutationHistoryManager();
        journal.LoadMutationTreeFromDisk();
        Assert.Equal(indices.Order(), journal.GetPendingMutations().Select(m => m.mutationIndex));
        return (journal.GetBankMutation("coin"), journal.GetInventoryMutation("hat"), indices.Count);
    }

    [Fact]
    public void A_journal_killed_at_random_points_keeps_every_completed_write()
    {
        var random = new Random(8);
        int bank = 0, inventory = 0, writes = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var run = kill % 10 == 0 ? RunAndKill(random.Next(), 0, 0) : RunAndKill(random.Next(), random.Next(1, 6), random.Next(0, 4));
            var (bankOnDisk, inventoryOnDisk, _) = ReadBack();

            int expectedBank = bank + run.bank, expectedInventory = inventory + run.inventory;
            bool cutBank = run.inFlightKind == "bank" && bankOnDisk == expectedBank + run.inFlightAmount;
            bool cutInventory = run.inFlightKind == "inventory" && inventoryOnDisk == expectedInventory + run.inFlightAmount;
            // The write under way at the kill may or may not have reached the disk; every other one has.
            Assert.True(bankOnDisk == expectedBank || cutBank, $"kill {kill}: bank {bankOnDisk}, completed writes give {expectedBank}");
            Assert.True(inventoryOnDisk == expectedInventory || cutInventory, $"kill {kill}: inventory {inventoryOnDisk}, completed writes give {expectedInventory}");
            bank = bankOnDisk;
            inventory = inventoryOnDisk;
            writes += run.writes;
        }
        Assert.True(writes > Kills, "the children wrote too little for the kills to land inside writes");
    }
}
