using Engine;
using Engine.Window;
using Hoplark.Scenes;

namespace Hoplark;

public static class Program
{
    public static int Main(string[] args)
    {
        var loop = new EngineLoop();
        loop.MakeGlobal();
        loop.Audio.OpenDevice();
        DemoScene.Register(loop.Scenes);
        StartupScene.Register(loop);
        // "--demo" shows the renderer's demonstration scene instead of the game.
        loop.Scenes.Load(args.Contains("--demo") ? DemoScene.Name : StartupScene.NAME);
        int code = new GameWindow(WindowOptions.FromEnvironment()).Run(loop);
        loop.Audio.CloseDevice();
        return code;
    }
}
