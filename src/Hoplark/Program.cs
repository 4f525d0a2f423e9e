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
        loop.Scenes.Load(DemoScene.Name);
        int code = new GameWindow(WindowOptions.FromEnvironment()).Run(loop);
        loop.Audio.CloseDevice();
        return code;
    }
}
