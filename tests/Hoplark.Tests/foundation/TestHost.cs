using Engine;
using Engine.Storage;
using TLCore;
using Vendors.CrashReporter;

namespace Hoplark.Tests.Foundation;

/// <summary>A fresh headless engine, its own data folder, and every static of the system reset, for one test.</summary>
public sealed class TestHost : IDisposable
{
    public EngineLoop Loop { get; private set; }
    public ManualClock Clock { get; private set; }
    public string DataFolder { get; }
    public CrashReporter CrashReporter { get; private set; }

    TestHost()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "hoplark-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(CanaryFolder);
        Restart();
    }

    public static TestHost Start() => new();

    public PreferenceStore Store => PreferenceStore.Current;

    /// <summary>An empty folder next to the data folder: whatever the test does, the game writes nothing into it.</summary>
    public string CanaryFolder => DataFolder + "-beside";

    /// <summary>As if the process started again on the same data folder: new engine, new statics, store read from disk.</summary>
    public void Restart()
    {
        SystemStatics.ResetAll();
        Engine.Storage.DataFolder.Current = new DataFolder(DataFolder);
        PreferenceStore.Current = new PreferenceStore(DataFolder);
        CrashReporter = new CrashReporter(DataFolder);
        CrashReporter.Default = CrashReporter;
        Clock = new ManualClock();
        Loop = new EngineLoop(Clock);
    }

    /// <summary>Holds the wall clock (epoch ms) for the time-based rules.</summary>
    public long Now
    {
        get => TLCore.Utils.TimeUtils.GetEpochTimeMills();
        set => Clock.HoldUtc(value);
    }

    public void Dispose()
    {
        SystemStatics.ResetAll();
        PreferenceStore.Current = null;
        Engine.Storage.DataFolder.Current = null;
        CrashReporter.Default = null;
        try
        {
            Assert.Empty(Directory.GetFileSystemEntries(CanaryFolder));
            // The folder that holds every test's data folder holds nothing else: no write climbed out of one.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DataFolder)!));
        }
        finally
        {
            foreach (var folder in new[] { DataFolder, CanaryFolder })
                try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
