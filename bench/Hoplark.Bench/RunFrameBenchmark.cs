using BenchmarkDotNet.Attributes;

namespace Hoplark.Bench;

/// <summary>
/// One headless frame of the main scene in the middle of a run: the character running along the floor
/// (chunks recycling, the pet running beside it, the camera following) and in the fuel flight with the
/// finger held, its UI laid out for a screen of each size. Time and allocations per frame.
/// </summary>
[MemoryDiagnoser]
public class RunFrameBenchmark
{
    GameScreens m_game;

    [Params("run", "flight")]
    public string Phase { get; set; }

    [Params(WindowSize.Small, WindowSize.Large)]
    public string Size { get; set; }

    [GlobalSetup]
    public void Setup() => m_game = new GameScreens(Phase, WindowSize.Parse(Size));

    [Benchmark]
    public void Frame() => m_game.Loop.Step();

    [GlobalCleanup]
    public void Cleanup() => m_game.Dispose();
}
