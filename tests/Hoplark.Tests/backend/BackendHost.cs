using Engine;
using Engine.Storage;
using TLServer.Requests;
using TLServer.Server;
using Engine.Net;

namespace Hoplark.Tests.Backend;

/// <summary>
/// One start of the game's backend client against the fake backend: its own engine loop, data folder and
/// preference store. A second start over the same folder is a restart of the app.
/// </summary>
public sealed class BackendHost : IDisposable
{
    public readonly FakeBackend Fake;
    public readonly string Folder;
    public EngineLoop Loop { get; private set; }
    public ManualClock Clock { get; private set; }
    public Server Server { get; private set; }
    readonly bool m_ownsFake;

    public BackendHost(FakeBackend fake = null, string folder = null)
    {
        m_ownsFake = fake == null;
        Fake = fake ?? new FakeBackend();
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "hoplark-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Reset(CrashFolder);
        Clock = new ManualClock();
        Loop = new EngineLoop(Clock);
        DataFolder.Current = new DataFolder(Folder);
        PreferenceStore.Current = new PreferenceStore(Folder);
        BackendConfig.Current = BackendConfig.Of(Fake.LiveUrl, Fake.TestUrl, Fake.GameId);
    }

    // Beside the host's folder, not in it (the data folder's contents are compared), and removed with it.
    string CrashFolder => Path.TrimEndingDirectorySeparator(Folder) + "-crash";

    /// <summary>What the crash reporter received as breadcrumbs.</summary>
    public static IReadOnlyList<string> Breadcrumbs => Vendors.CrashReporter.CrashReporter.Default.Breadcrumbs;

    /// <summary>Fresh statics, with the crash reporter writing into <paramref name="crashFolder"/> (one folder a test process when none is given).</summary>
    public static void Reset(string crashFolder = null)
    {
        TLCore.SystemStatics.ResetAll();
        ServerEvents.Reset();
        Network.OverrideForThisFlow = Reachability.ViaLocalNetwork;
        TLServer.Requests.BaseServer.ResetInstanceIds();
        Vendors.CrashReporter.CrashReporter.Default = new Vendors.CrashReporter.CrashReporter(crashFolder ?? Path.Combine(Path.GetTempPath(), "hoplark-crash-" + Environment.ProcessId));
        TLCore.Firebase.FirebaseManager.Init("test");
    }

    public Server Start(Server.IDelegate serverDelegate = null)
    {
        Server = new Server();
        var ab = new ClientABTestSystem();
        Server.Initialise(serverDelegate);
        TLCore.Zozidovi.InitialiseServerZozidovi(Server, ab);
        return Server;
    }

    /// <summary>A start whose player the fake backend has registered.</summary>
    public Server StartRegistered()
    {
        var server = Start();
        bool done = false;
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(PumpUntil(() => done));
        return server;
    }

    /// <summary>A restart: a new loop and a new client over the same folder and store file.</summary>
    public Server Restart(Server.IDelegate serverDelegate = null, Action beforeStart = null)
    {
        NewProcess();
        beforeStart?.Invoke();
        return Start(serverDelegate);
    }

    /// <summary>What a new process starts from: a new loop, the store read again from its file, fresh statics.</summary>
    public void NewProcess()
    {
        PreferenceStore.Current.Save();
        Clock = new ManualClock();
        Loop = new EngineLoop(Clock);
        PreferenceStore.Current = new PreferenceStore(Folder);
        Reset(CrashFolder);
    }

    /// <summary>
    /// Steps frames until the condition holds. Game time runs at most four times as fast as the wall clock
    /// here, so a slow answer over real HTTP never looks like a response time-out to the client.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            PacedStep(watch, ref last);
        }
        return condition();
    }

    /// <summary>Steps paced frames for this much real time, for checks that nothing happens.</summary>
    public void PumpFor(double wallSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (watch.Elapsed.TotalSeconds < wallSeconds) PacedStep(watch, ref last);
    }

    void PacedStep(System.Diagnostics.Stopwatch watch, ref double last)
    {
        Thread.Sleep(1);
        double now = watch.Elapsed.TotalSeconds;
        double frame = Math.Clamp(4 * (now - last), 0.001, 0.05);
        last = now;
        double before = Clock.FrameSeconds;
        Clock.FrameSeconds = frame;
        Loop.Step();
        Clock.FrameSeconds = before;
    }

    /// <summary>
    /// Runs this much game time, as fast as the network allows: game time waits while a send is still on its
    /// way to the fake backend (so a stall starts when the backend holds the request), and otherwise runs at
    /// most a hundred times as fast as the wall clock, so an answer on its way back arrives long before the
    /// client's stall limit. <paramref name="everyFrame"/> sees the clock after each frame.
    /// </summary>
    public void RunGameTime(double seconds, Action everyFrame = null) => RunGameTimeUntil(() => false, seconds, everyFrame);

    /// <summary>As <see cref="RunGameTime"/>, stopping once the condition holds; true when it did within the time.</summary>
    public bool RunGameTimeUntil(Func<bool> condition, double seconds, Action everyFrame = null)
    {
        double end = Clock.Now + seconds;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (Clock.Now < end - 1e-9)
        {
            if (condition()) return true;
            var arrival = System.Diagnostics.Stopwatch.StartNew();
            while (Fake.Count < Engine.Net.WebRequest.SendCount - m_sendsElsewhere && arrival.ElapsedMilliseconds < 500) Thread.Sleep(1);
            Thread.Sleep(1);
            double now = watch.Elapsed.TotalSeconds;
            double frame = Math.Min(Math.Clamp(100 * (now - last), 0.001, 0.25), end - Clock.Now);
            last = now;
            double before = Clock.FrameSeconds;
            Clock.FrameSeconds = Math.Max(frame, 1e-6);
            Loop.Step();
            Clock.FrameSeconds = before;
            everyFrame?.Invoke();
        }
        return condition();
    }

    // Sends of earlier tests: not the fake's to receive.
    readonly long m_sendsElsewhere = Engine.Net.WebRequest.SendCount;

    public void Dispose()
    {
        BackendConfig.Current = null;
        Network.OverrideForThisFlow = null;
        TLGameSettings.GameSettings.GameSettings.ConfiguredGameID = TLGameSettings.GameSettings.GameSettings.DefaultGameID;
        if (m_ownsFake) Fake.Dispose();
        try { Directory.Delete(Folder, true); } catch { }
        try { Directory.Delete(CrashFolder, true); } catch { }
    }
}
