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
        if (args.Contains("--demo"))
        {
            DemoScene.Register(loop.Scenes);
            loop.Scenes.Load(DemoScene.Name);
        }
        else
        {
            StartupScene.Register(loop);
            loop.Scenes.Load(StartupScene.NAME);
        }
        return new GameWindow(WindowOptions.FromEnvironment()).Run(loop);
    }
}
