using System.Globalization;
using Engine.Window;

namespace Hoplark.Bench;

/// <summary>The window size a drawn benchmark or probe runs at, written as "540x960" on the command line and in the benchmarks' parameters.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The game's own window.</summary>
    public static readonly WindowSize Game = new(540, 960);

    /// <summary>The sizes the drawn benchmarks run at: the game's own window and the same portrait at twice the pixels across.</summary>
    public const string Small = "540x960", Large = "1080x1920";

    /// <summary>"WIDTHxHEIGHT"; null for anything else.</summary>
    public static WindowSize? Parse(string text)
    {
        var parts = text?.Split('x');
        if (parts is not { Length: 2 }) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w <= 0) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h <= 0) return null;
        return new WindowSize(w, h);
    }

    /// <summary>The optional size argument at <paramref name="index"/>: the game's own window when there is none; null, with the reason printed, when it is not a size.</summary>
    public static WindowSize? Argument(string[] args, int index)
    {
        if (args.Length <= index) return Game;
        if (Parse(args[index]) is { } size) return size;
        Console.Error.WriteLine($"'{args[index]}' is not a window size such as {Small}");
        return null;
    }

    /// <summary>Window options for measuring at this size: no vertical sync.</summary>
    public WindowOptions Options(bool presentEveryFrame = false, string screenshot = null) =>
        new() { Width = Width, Height = Height, VSync = false, PresentEveryFrame = presentEveryFrame, ScreenshotPath = screenshot };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
