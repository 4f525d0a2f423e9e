namespace Engine.Window;

/// <summary>How the game window opens, with the knobs read once from the environment.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = ProductIdentity.Current.Name;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Resizable { get; set; } = true;
    public bool VSync { get; set; } = true;
    public AntialiasMode Antialias { get; set; } = AntialiasMode.Auto;
    /// <summary>The most threads a CPU rasteriser is given (when LP_NUM_THREADS does not say); 0 leaves the driver's own count.</summary>
    public int SoftwareRendererThreads { get; set; } = 8;
    /// <summary>Quit cleanly after this many frames; 0 runs until the window closes.</summary>
    public int ExitAfterFrames { get; set; }
    /// <summary>
    /// Draws and presents every frame, even one that would show the same picture as the last: for
    /// measuring what drawing costs. Otherwise a frame in which nothing on the screen changed is not drawn.
    /// </summary>
    public bool PresentEveryFrame { get; set; }
    /// <summary>Where the last drawn frame is written as PNG on exit; null writes nothing.</summary>
    public string ScreenshotPath { get; set; }

    static string ExitAfterFramesVariable => ProductIdentity.Current.Variable("EXIT_AFTER_FRAMES");
    static string ScreenshotVariable => ProductIdentity.Current.Variable("SCREENSHOT");
    static string AntialiasVariable => ProductIdentity.Current.Variable("ANTIALIAS");

    /// <summary>Reads the product's EXIT_AFTER_FRAMES, SCREENSHOT and ANTIALIAS knobs; a bad value is logged and ignored.</summary>
    public static WindowOptions FromEnvironment()
    {
        var o = Parse(Environment.GetEnvironmentVariable(ExitAfterFramesVariable), Environment.GetEnvironmentVariable(ScreenshotVariable));
        o.Antialias = ParseAntialias(Environment.GetEnvironmentVariable(AntialiasVariable));
        return o;
    }

    /// <summary>"on", "off" or "auto" (the default, also for anything else, which is logged).</summary>
    public static AntialiasMode ParseAntialias(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return AntialiasMode.Auto;
        switch (text.Trim().ToLowerInvariant())
        {
            case "on": return AntialiasMode.On;
            case "off": return AntialiasMode.Off;
            case "auto": return AntialiasMode.Auto;
            default:
                Log.Warning($"{AntialiasVariable} must be on, off or auto; '{text}' is ignored.");
                return AntialiasMode.Auto;
        }
    }

    /// <summary>
    /// An optionally signed run of ASCII digits that fits an int, as the invariant culture's integer parser reads
    /// one; read by hand, because the culture's first use loads the ICU libraries, on the window's thread just
    /// before the window opens.
    /// </summary>
    internal static bool TryReadWholeNumber(string text, out int value)
    {
        value = 0;
        int i = text.Length > 0 && text[0] is '+' or '-' ? 1 : 0;
        if (i == text.Length) return false;
        bool negative = text[0] == '-';
        long n = 0;
        for (; i < text.Length; i++)
        {
            if (text[i] is < '0' or > '9') return false;
            n = n * 10 + (text[i] - '0');
            if (n > (negative ? -(long)int.MinValue : int.MaxValue)) return false;
        }
        value = (int)(negative ? -n : n);
        return true;
    }

    /// <summary>The options for the two knobs' texts, as read from the environment.</summary>
    public static WindowOptions Parse(string frames, string shot)
    {
        var o = new WindowOptions();
        if (!string.IsNullOrWhiteSpace(frames))
        {
            if (TryReadWholeNumber(frames.Trim(), out int n) && n > 0) o.ExitAfterFrames = n;
            else Log.Warning($"{ExitAfterFramesVariable} must be a positive whole number; '{frames}' is ignored.");
        }
        if (!string.IsNullOrWhiteSpace(shot))
        {
            if (shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) o.ScreenshotPath = Path.GetFullPath(shot);
            else Log.Warning($"{ScreenshotVariable} must name a .png file; '{shot}' is ignored.");
        }
        return o;
    }
}
