using Engine;
using Engine.Audio;
using Engine.Window;
using Hoplark.Scenes;

namespace Hoplark;

public static class Program
{
    /// <summary>The product the engine runs as: the window title, the data folder's name and the knobs' prefix.</summary>
    public static readonly ProductIdentity Identity = new("Hoplark", "HOPLARK_", "com.tovrel.hoplark");

    /// <summary>Names the product to the engine; the first thing the game, and each host of it, does.</summary>
    public static void NameProduct() => ProductIdentity.Start(Identity);

    public static int Main(string[] args)
    {
        NameProduct();
        return Run(args, WindowOptions.FromEnvironment());
    }

    /// <summary>The game in a window opened with <paramref name="options"/>, once the product is named (a host that measures it at other window sizes calls this).</summary>
    public static int Run(string[] args, WindowOptions options)
    {
        // The picture tool pays coins, opens chests and changes settings: never in a player's data folder.
        DirectoryInfo captureData = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ResultsCapture.VARIABLE)))
        {
            captureData = Directory.CreateTempSubdirectory("hoplark-capture-");
            Engine.Storage.DataFolder.Current = new Engine.Storage.DataFolder(captureData.FullName);
        }
        Action<EngineLoop> firstLoad;
        int capture = Array.IndexOf(args, "--capture");
        if (capture >= 0)
        {
            var name = CaptureScenes.Find(capture + 1 < args.Length ? args[capture + 1] : null);
            if (name == null)
            {
                Console.Error.WriteLine("--capture needs a scene name: " + string.Join(", ", CaptureScenes.Names));
                return 2;
            }
            firstLoad = loop =>
            {
                CaptureScenes.Register(loop);
                loop.Scenes.Load(name);
            };
        }
        else if (args.Contains("--demo"))
        {
            firstLoad = static loop =>
            {
                DemoScene.Register(loop.Scenes);
                loop.Scenes.Load(DemoScene.Name);
            };
        }
        else
        {
            firstLoad = static loop =>
            {
                StartupScene.Register(loop);
                loop.Scenes.Load(StartupScene.NAME);
            };
        }
        EngineLoop made = null;
        try
        {
            // The window opens from the start; the loop is made and the first scene loaded beside it.
            return new GameWindow(options) { ProcessEndsOnClose = true }.Run(() =>
            {
                // The sound output opens beside the loop's making, and is in use before the first scene loads;
                // with no device the game plays on silently.
                var audio = Task.Factory.StartNew(RaylibAudioDevice.TryOpen, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                // The counter record's serializer metadata takes long to compile; made on a pool thread while the
                // game starts, it is ready when start-up first writes the record.
                ThreadPool.QueueUserWorkItem(static _ => _ = TLXPromo.LowLatency.CounterJson.Default.Impression);
                // Libraries that set themselves up at their first use, tens of milliseconds each, on a thread of their
                // own: the cryptographic one, which a first start needs on the load's thread for the install id, and
                // the network state, which the first frame reads on the window's thread.
                new Thread(static () =>
                {
                    Engine.Security.SecureRandom.Prepare();
                    _ = Engine.Net.Network.Reachability;
                }) { IsBackground = true, Name = "Start-up warm-up" }.Start();
                var loop = new EngineLoop { CollectsAfterLoads = true };
                loop.MakeGlobal();
                made = loop;
                loop.Audio.OpenDevice(audio);
                firstLoad(loop);
                return loop;
            });
        }
        finally
        {
            made?.Audio.CloseDevice();
            try { captureData?.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
