using Engine;
using Engine.Storage;
using TLMarket.Market;
using TLServer.Server;
using Engine.Net;

namespace JournalKillHost;

/// <summary>
/// Writes journal entries over the data folder given as the first argument until it is killed. Each
/// write is announced on standard output before it starts ("begin KIND AMOUNT") and after it returned
/// ("done"), so the killer knows which writes completed and which one may have been cut. With "economy"
/// first it runs <see cref="EconomyDriver"/> instead: folder, seed, backend URL.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        global::Hoplark.Program.NameProduct();
        if (args.Length == 4 && args[0] == "economy")
            return EconomyDriver.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args[3]);
        if (args.Length < 2) return 2;
        Log.EchoToConsole = false;
        DataFolder.Current = new DataFolder(args[0]);
        PreferenceStore.Current = new PreferenceStore(args[0]);
        // Online with no backend configured: the send rule and merges run, requests are only dropped.
        Network.Override = Reachability.ViaLocalNetwork;
        var random = new Random(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        var journal = new MutationHistoryManager();
        journal.Initialise();
        var output = Console.Out;
        output.WriteLine("ready");
        output.Flush();
        for (int i = 0; i < 100_000; i++)
        {
            bool bank = random.Next(4) != 0;
            int amount = random.Next(-20, 31);
            if (amount == 0) amount = 1;
            output.WriteLine((bank ? "begin bank " : "begin inventory ") + amount);
            output.Flush();
            if (bank) journal.DoBankTransaction("coin", amount, "w" + i);
            else journal.DoInventoryTransaction("hat", amount);
            output.WriteLine("done");
            output.Flush();
        }
        return 0;
    }
}
