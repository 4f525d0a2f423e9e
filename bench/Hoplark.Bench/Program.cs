using BenchmarkDotNet.Running;
using Engine.Window;

namespace Hoplark.Bench;

public static class Program
{
    /// <summary>
    /// The benchmarks; or <c>shots FOLDER [WxH]</c>, which writes each screen of the drawn-frame benchmark as a PNG
    /// (to compare pictures before and after a change to the drawing), or the probes <c>time SCREEN [WxH]</c>,
    /// <c>alloc PHASE [window]</c>, <c>launch GAME.dll [WxH]</c>, <c>still [WxH] [FRAMES]</c> and <c>rest ROUNDS</c> (see <see cref="TimeProbe"/>, <see cref="AllocProbe"/>, <see cref="LaunchProbe"/>, <see cref="StillProbe"/>, <see cref="RestProbe"/>),
    /// or the long fuzz run <c>fuzz [INPUTS] [SEED] [TARGET...]</c> (see <see cref="FuzzCampaign"/>), or the long economy
    /// kill run <c>kills [KILLS] [LANES] [SEED]</c> (see <see cref="EconomyKillSoak"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length is 2 or 3 && args[0] == "shots") return WindowSize.Argument(args, 2) is { } shotSize ? Shots(args[1], shotSize) : 2;
        if (args.Length is 2 or 3 && args[0] == "time") return WindowSize.Argument(args, 2) is { } timeSize ? TimeProbe.Run(args[1], timeSize) : 2;
        if (args.Length is 2 or 3 && args[0] == "alloc") return AllocProbe.Run(args[1], args.Length == 3 && args[2] == "window");
        if (args.Length is >= 1 and <= 3 && args[0] == "still")
            return WindowSize.Argument(args, 1) is { } stillSize ? StillProbe.Run(stillSize, args.Length == 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1200) : 2;
        if (args.Length == 2 && args[0] == "rest") return RestProbe.Run(WindowSize.Game, int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length >= 1 && args[0] == "launch") return LaunchProbe.Run(args[1..]);
        if (args.Length >= 1 && args[0] == "fuzz") return FuzzCampaign.Run(args[1..]);
        if (args.Length >= 1 && args[0] == "kills") return EconomyKillSoak.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static int Shots(string folder, WindowSize size)
    {
        foreach (var screen in new[] { "start", "run", "flight", "results" })
        {
            using var game = new GameScreens(screen, size);
            var window = new GameWindow(size.Options(screenshot: Path.GetFullPath(Path.Combine(folder, screen + ".png"))));
            if (!window.Open(game.Loop)) return 1;
            for (int i = 0; i < 60; i++) window.RunFrame();
            var (atlases, bytes) = window.UI.OutlineAtlases;
            Console.WriteLine($"{screen}: {window.LastDrawCalls} draw calls, {window.LastTriangles} triangles, {window.LastUIItems} UI items, {window.UI.LastTextDraws} text draws, {atlases} outline atlases ({bytes / 1024} KB)");
            window.Close();
        }
        return 0;
    }
}
