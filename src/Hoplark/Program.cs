using Engine;

namespace Hoplark;

public static class Program
{
    public static int Main(string[] args)
    {
        var loop = new EngineLoop();
        loop.MakeGlobal();
        int frames = int.TryParse(Environment.GetEnvironmentVariable("HOPLARK_EXIT_AFTER_FRAMES"), out var n) ? n : 120;
        for (int i = 0; i < frames && !loop.QuitRequested; i++) loop.Step();
        loop.Quit();
        return 0;
    }
}
