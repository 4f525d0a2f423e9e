using System.Diagnostics.Tracing;
using Engine.Window;

namespace Hoplark.Bench;

/// <summary>
/// Where a frame's garbage comes from: <c>alloc PHASE</c> steps 20,000 headless frames of a screen (<c>alloc PHASE
/// window</c>: 3,000 drawn in the window) and prints the bytes a frame and the types the runtime's allocation
/// samples (one each ~100 KB) name most. <c>alloc game</c> runs the game's own program in the window, a first
/// start outside the consent countries, and measures its still start screen from 8 s to 23 s after launch.
/// </summary>
public sealed class AllocProbe : EventListener
{
    readonly Dictionary<string, long> m_types = new();
    volatile bool m_on;
    long m_mainThread = -1;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!m_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var name = (e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?") + (e.OSThreadId == m_mainThread ? "" : " (other thread)");
        lock (m_types) m_types[name] = m_types.GetValueOrDefault(name) + 1;
    }

    public static int Run(string phase, bool inWindow = false)
    {
        if (phase == "game") return RunGame();
        // The window's frames are slower: fewer of them still pass several labels and chunks.
        int frames = inWindow ? 3_000 : 20_000;
        using var game = new GameScreens(phase);
        GameWindow window = null;
        if (inWindow)
        {
            game.Loop.Time.TargetFrameRate = 0;
            window = new GameWindow(new WindowOptions { VSync = false });
            if (!window.Open(game.Loop)) return 1;
            for (int i = 0; i < 60; i++) window.RunFrame();
        }
        try
        {
            using var probe = new AllocProbe();
            long before = GC.GetAllocatedBytesForCurrentThread();
            probe.m_on = true;
            for (int i = 0; i < frames; i++)
            {
                if (window != null) window.RunFrame();
                else game.Loop.Step();
            }
            probe.m_on = false;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{phase}{(inWindow ? " in the window" : "")}: {bytes / (double)frames:F1} B a frame ({bytes} B in {frames} frames)");
            lock (probe.m_types)
                foreach (var (type, samples) in probe.m_types.OrderByDescending(k => k.Value).Take(20)) Console.WriteLine($"{samples,6} {type}");
        }
        finally
        {
            window?.Close();
        }
        return 0;
    }

    static int RunGame()
    {
        var data = Directory.CreateTempSubdirectory("hoplark-alloc").FullName;
        Environment.SetEnvironmentVariable("HOPLARK_DATA_DIR", data);
        Environment.SetEnvironmentVariable("HOPLARK_EXIT_AFTER_FRAMES", "1800");
        using var probe = new AllocProbe();
        var watcher = new Thread(() =>
        {
            Thread.Sleep(8000);
            long before = GC.GetTotalAllocatedBytes(true);
            probe.m_on = true;
            Thread.Sleep(15000);
            probe.m_on = false;
            long bytes = GC.GetTotalAllocatedBytes(true) - before;
            Console.WriteLine($"game, still start screen: {bytes / 15.0 / 1024:F1} KB a second ({bytes / 900.0:F0} B a frame at 60 a second)");
            lock (probe.m_types)
                foreach (var (type, samples) in probe.m_types.OrderByDescending(k => k.Value).Take(20)) Console.WriteLine($"{samples,6} {type}");
        }) { IsBackground = true };
        probe.m_mainThread = GetTid();
        watcher.Start();
        int code = Hoplark.Program.Main([]);
        watcher.Join();
        Directory.Delete(data, true);
        return code;
    }

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "gettid")]
    static extern int GetTid();
}
