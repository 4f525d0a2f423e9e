using Engine;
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
        // The counter record's serializer metadata takes long to compile; made on a pool thread while the
        // game starts, it is ready when start-up first writes the record.
        ThreadPool.QueueUserWorkItem(static _ => _ = TLXPromo.LowLatency.CounterJson.Default.Impression);
        // The picture tool pays coins, opens chests and changes settings: never in a player's data folder.
        DirectoryInfo captureData = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ResultsCapture.VARIABLE)))
        {
            captureData = Directory.CreateTempSubdirectory("hoplark-capture-");
            Engine.Storage.DataFolder.Current = new Engine.Storage.DataFolder(captureData.FullName);
        }
        var loop = new EngineLoop { CollectsAfterLoads = true };
        loop.MakeGlobal();
        Action firstLoad;
        int capture = Array.IndexOf(args, "--capture");
        if (capture >= 0)
        {
            var name = CaptureScenes.Find(capture + 1 < args.Length ? args[capture + 1] : null);
            if (name == null)
            {
                Console.Error.WriteLine("--capture needs a scene name: " + string.Join(", ", CaptureScenes.Names));
                return 2;
            }
            firstLoad = () =>
            {
                CaptureScenes.Register(loop);
                loop.Scenes.Load(name);
            };
        }
        else if (args.Contains("--demo"))
        {
            firstLoad = () =>
            {
                DemoScene.Register(loop.Scenes);
                loop.Scenes.Load(DemoScene.Name);
            };
        }
        else
        {
            firstLoad = () =>
            {
                StartupScene.Register(loop);
                loop.Scenes.Load(StartupScene.NAME);
            };
        }
        try
        {
            // The sound output opens beside the window; with no device the game plays on silently.
            return new GameWindow(options).Run(loop, () =>
            {
                loop.Audio.OpenDevice();
                firstLoad();
            });
        }
        finally
        {
            loop.Audio.CloseDevice();
            try { captureData?.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
