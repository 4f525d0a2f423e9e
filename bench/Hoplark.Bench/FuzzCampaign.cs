/*
 * Runs randomised fuzzing and then a fixed set of extreme inputs, and turns both into one exit
 * code. Run gives each named target its own FuzzWorld and seeds, hands them to FuzzRunner and
 * collects whether the report was clean. WorstCases then times hand-built texts and two store
 * scenarios, StoreOf and Bomb, which set up files or preferences before the reader sees them. A
 * failure never stops the campaign; it only clears the flag that decides the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Storage;
using Hoplark.Tests.Fuzz;
using TLCore.SaveData;
using TLXPromo.LowLatency;
using Vendors.Mediation;
using Codec = TLCore.Utils.JsonSerializer;

namespace Hoplark.Bench;

/// <summary>
/// The long fuzz run: the CI harness with many more inputs per target, then the worst inputs under 64 KB we
/// know of, each timed. Usage: dotnet run -c Release --project bench/Hoplark.Bench -- fuzz [inputs] [seed] [target...]
/// Exit code 1 when any input escaped or broke a promise.
/// </summary>
public static class FuzzCampaign
{
    public static int Run(string[] args)
    {
        // The arguments start at the input count, without the command word: "5000 7 NAME" runs
        // 5,000 inputs with seed 7 on one target. A value that is not a whole number throws here,
        // before anything runs.
        int inputs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200_000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1919;
        var names = args.Length > 2 ? args[2..] : FuzzTargets.Names;
        bool clean = true;
        Console.WriteLine($"fuzz: {inputs} inputs per target, seed {seed}");
        foreach (var name in names)
        {
            // The world is disposed at the end of each pass, so the next target starts from a new
            // one.
            using var world = new FuzzWorld();
            var seeds = FuzzSeeds.Build(world);
            var target = FuzzTargets.Create(name, world, seeds);
            var report = FuzzRunner.Run(target, inputs, seed);
            target.Cleanup();
            Console.WriteLine(report.ToString());
            clean &= report.Clean;
        }
        // The non-short-circuit &= matters: the worst cases run even when a target has already
        // failed.
        clean &= WorstCases();
        Console.WriteLine(clean ? "fuzz: clean" : "fuzz: FAILURES");
        return clean ? 0 : 1;
    }

    /// <summary>Inputs just under 64 KB built to be slow or deep, through each reader, with their time.</summary>
    static bool WorstCases()
    {
        // Gives 65,520 characters, 16 below 64 KB; the repeat counts below divide it by each
        // piece's length or a little more, so every text stays under the limit.
        const int size = 64 * 1024 - 16;
        string nestedObjects = new string('{', size / 2) + new string('}', size / 2);
        string nestedLists = new string('[', size / 2) + new string(']', size / 2);
        string quotedObjects = string.Concat(Enumerable.Repeat("{\"a\":\"", size / 7));
        string escapes = "\"" + string.Concat(Enumerable.Repeat("\\u00e9", (size - 2) / 6)) + "\"";
        // 1e400 is beyond the range of a double, so every element takes the reader's overflow
        // path.
        string manyNumbers = "[" + string.Join(",", Enumerable.Repeat("1e400", size / 6)) + "]";
        // Return values are dropped, so a reader that refuses its input still passes; only an
        // exception or a slow run fails a case.
        var cases = new (string Name, Action Run)[]
        {
            ("FormatJsonSubstring, 64 KB of nested objects", () => LowLatencyJson.FormatJsonSubstring(nestedObjects)),
            ("FormatJsonSubstring, 64 KB of quoted openings", () => LowLatencyJson.FormatJsonSubstring(quotedObjects)),
            ("SDK codec, 64 KB of nested lists", () => Codec.JsonDecode(nestedLists)),
            ("SDK codec, 64 KB of escapes", () => Codec.JsonDecode(escapes)),
            ("SDK codec, 64 KB of 1e400", () => Codec.JsonDecode(manyNumbers)),
            ("platform JSON, 64 KB of nested lists", () => JsonTables.TryParse(nestedLists, out _, out _)),
            ("mediation impression, 64 KB of nested objects", () => MediationAdInfo.FromJson(nestedObjects)),
            ("preference store, 64 KB of nested lists", () => StoreOf(Encoding.ASCII.GetBytes("{\"a\":" + nestedLists[..^6] + "}"))),
            ("save bucket, 64 KB of packed zeros", Bomb),
        };
        bool ok = true;
        // Console echo is switched off so log lines do not mix with the results, and the finally
        // block puts the old setting back.
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            foreach (var (name, run) in cases)
            {
                var watch = Stopwatch.StartNew();
                string outcome = "ok";
                try { run(); }
                catch (Exception e) { outcome = "escaped " + e.GetType().Name; ok = false; }
                watch.Stop();
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "worst case  {0,-50} {1,9:F2} ms  {2}", name, watch.Elapsed.TotalMilliseconds, outcome));
                // A case taking a second or more fails the run, though its printed outcome still
                // says ok; look at the time as well.
                ok &= watch.Elapsed.TotalSeconds < 1;
            }
        }
        finally
        {
            Log.EchoToConsole = echo;
        }
        return ok;
    }

    /// <summary>
    /// The measured time covers creating the world and writing the file as well as building the
    /// store.
    /// </summary>
    static void StoreOf(byte[] file)
    {
        using var world = new FuzzWorld();
        var folder = Path.Combine(world.Folder, "worst");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), file);
        _ = new PreferenceStore(folder);
    }

    /// <summary>A bucket whose packed data is about 64 KB of base64 inflating to some 50 MB: read as unreadable, quickly.</summary>
    static void Bomb()
    {
        using var world = new FuzzWorld();
        using var packed = new MemoryStream();
        // The inner using closes the gzip stream before the bytes are taken, since its last block
        // and trailer are written only then.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Writes 1 MB of zeros at a time until the packed side reaches 48,128 bytes; base64
            // adds a third, which brings it to about 64 KB.
            var zeros = new byte[1 << 20];
            while (packed.Length < 47 * 1024) gzip.Write(zeros);
        }
        var entry = "{\"version\":\"1\", \"compressed\":true, \"data\":\"" + Convert.ToBase64String(packed.ToArray()) + "\"}";
        PreferenceStore.Current.SetString("BUCKET_USE_STATS", entry);
        new SaveDataManager(PreferenceStore.Current).Initialise(null);
        // The exception is caught in WorstCases and reported as escaped, so a missing set-aside
        // copy fails the campaign.
        if (!PreferenceStore.Current.HasKey("BUCKET_USE_STATS" + SaveDataManager.UNREADABLE_SUFFIX)) throw new InvalidDataException("the bomb was not kept aside");
    }
}
