using BenchmarkDotNet.Running;
using Engine.Window;

namespace Hoplark.Bench;

public static class Program
{
    /// <summary>
    /// The benchmarks; or <c>shots FOLDER</c>, which writes each screen of the drawn-frame benchmark as a PNG
    /// (to compare pictures before and after a change to the drawing), or the probes <c>time SCREEN</c>,
    /// <c>alloc PHASE [window]</c> and <c>launch GAME.dll</c> (see <see cref="TimeProbe"/>, <see cref="AllocProbe"/>, <see cref="LaunchProbe"/>),
    /// or the long fuzz run <c>fuzz [INPUTS] [SEED] [TARGET...]</c> (see <see cref="FuzzCampaign"/>), or the long economy
    /// kill run <c>kills [KILLS] [LANES] [SEED]</c> (see <see cref="EconomyKillSoak"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "shots") return Shots(args[1]);
        if (args.Length == 2 && args[0] == "time") return TimeProbe.Run(args[1]);
        if (args.Length is 2 or 3 && args[0] == "alloc") return AllocProbe.Run(args[1], args.Length == 3 && args[2] == "window");
        if (args.Length >= 1 && args[0] == "launch") return LaunchProbe.Run(args[1..]);
        if (args.Length >= 1 && args[0] == "fuzz") return FuzzCampaign.Run(args[1..]);
        if (args.Length >= 1 && args[0] == "kills") return EconomyKillSoak.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static int Shots(string folder)
    {
        foreach (var screen in new[] { "start", "run", "flight", "results" })
        {
            using var game = new GameScreens(screen);
            var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = Path.GetFullPath(Path.Combine(folder, screen + ".png")) });
            if (!window.Open(game.Loop)) return 1;
            for (int i = 0; i < 60; i++) window.RunFrame();
            var (atlases, bytes) = window.UI.OutlineAtlases;
            Console.WriteLine($"{screen}: {window.LastDrawCalls} draw calls, {window.LastTriangles} triangles, {window.LastUIItems} UI items, {window.UI.LastTextDraws} text draws, {atlases} outline atlases ({bytes / 1024} KB)");
            window.Close();
        }
        return 0;
    }
}
