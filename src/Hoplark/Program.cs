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
        DemoScene.Register(loop.Scenes);
        loop.Scenes.Load(DemoScene.Name);
        return new GameWindow(WindowOptions.FromEnvironment()).Run(loop);
    }
}
