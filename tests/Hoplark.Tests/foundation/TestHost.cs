using Engine;
using TLCore.Debugging;
using TLCore.Events;
using TLCore.Utils;
using TLDebug.Performance;
using TLGameCore.Events;

namespace Hoplark.Tests.Foundation;

/// <summary>A fresh headless engine and every static of the system reset, for one test.</summary>
public sealed class TestHost : IDisposable
{
    public EngineLoop Loop { get; }
    public ManualClock Clock { get; }
    public string DataFolder { get; }

    TestHost()
    {
        ResetStatics();
        DataFolder = Path.Combine(Path.GetTempPath(), "hoplark-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Clock = new ManualClock();
        Loop = new EngineLoop(Clock);
    }

    public static TestHost Start() => new();

    /// <summary>Clears every process-wide static of the system.</summary>
    public static void ResetStatics()
    {
        MonoSingletonStatics.ResetAll();
        UIEvents.Reset();
        GameCoreEvents.Reset();
        PerformanceEvents.Reset();
        Debugger.Reset();
        TimeUtils.s_nowOverride = null;
        TimeUtils.s_localZoneOverride = null;
    }

    public void Dispose()
    {
        ResetStatics();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
