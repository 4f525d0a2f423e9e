using System.Diagnostics.Tracing;

namespace Hoplark.Bench;

/// <summary>
/// Where a headless frame's garbage comes from: <c>alloc PHASE</c> steps 20,000 frames of a screen and prints
/// the bytes a frame and the types the runtime's allocation samples (one each ~100 KB) name most.
/// </summary>
public sealed class AllocProbe : EventListener
{
    readonly Dictionary<string, long> m_types = new();
    volatile bool m_on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!m_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var name = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
        lock (m_types) m_types[name] = m_types.GetValueOrDefault(name) + 1;
    }

    public static int Run(string phase)
    {
        const int frames = 20_000;
        using var game = new GameScreens(phase);
        using var probe = new AllocProbe();
        long before = GC.GetAllocatedBytesForCurrentThread();
        probe.m_on = true;
        for (int i = 0; i < frames; i++) game.Loop.Step();
        probe.m_on = false;
        Console.WriteLine($"{phase}: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F0} B a frame");
        lock (probe.m_types)
            foreach (var (type, samples) in probe.m_types.OrderByDescending(k => k.Value).Take(20)) Console.WriteLine($"{samples,6} {type}");
        return 0;
    }
}
