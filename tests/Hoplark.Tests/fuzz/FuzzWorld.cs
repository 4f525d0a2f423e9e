using Engine;
using Engine.Storage;
using TLServer.Server;
using Engine.Net;

namespace Hoplark.Tests.Fuzz;

/// <summary>
/// A data folder, a preference store, an engine loop and an offline backend client of their own, with the
/// system's statics reset, for fuzzing the real readers; everything is put back on dispose.
/// </summary>
public sealed class FuzzWorld : IDisposable
{
    // A memory-backed folder where there is one: the stores flush every write to disk, which is what is slow here.
    public string Folder { get; } = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "hoplark-fuzz-" + Guid.NewGuid().ToString("N"));
    public EngineLoop Loop { get; }
    public Server Server { get; }
    public string CacheFolder => DataFolder.Current.PersistentDataPath;

    public FuzzWorld()
    {
        Directory.CreateDirectory(Folder);
        TLCore.SystemStatics.ResetAll();
        ServerEvents.Reset();
        DataFolder.Current = new DataFolder(Folder);
        PreferenceStore.Current = new PreferenceStore(Folder);
        Vendors.CrashReporter.CrashReporter.Default = new Vendors.CrashReporter.CrashReporter(Path.Combine(Folder, "crash"));
        BackendConfig.Current = BackendConfig.Of("", "", "hoplark-fuzz");
        Network.OverrideForThisFlow = Reachability.NotReachable;
        Loop = new EngineLoop(new ManualClock());
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            Server = new Server();
            Server.Initialise(null);
        }
        finally
        {
            Log.EchoToConsole = echo;
        }
    }

    public void Dispose()
    {
        BackendConfig.Current = null;
        Network.OverrideForThisFlow = null;
        TLCore.SystemStatics.ResetAll();
        PreferenceStore.Current = null;
        DataFolder.Current = null;
        Vendors.CrashReporter.CrashReporter.Default = null;
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
