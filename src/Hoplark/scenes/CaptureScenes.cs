using Engine;

namespace Hoplark.Scenes;

/// <summary>The catalogue of capture scenes that <c>--capture NAME</c> can open.</summary>
public static class CaptureScenes
{
    public static readonly string[] Names = { CaptureHopScene.NAME, CaptureFlightScene.NAME };

    public static void Register(EngineLoop loop)
    {
        CaptureHopScene.Register(loop.Scenes);
        CaptureFlightScene.Register(loop.Scenes);
    }

    /// <summary>The registered name that matches <paramref name="name"/> without regard to case; none when unknown.</summary>
    public static string Find(string name) =>
        Array.Find(Names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
