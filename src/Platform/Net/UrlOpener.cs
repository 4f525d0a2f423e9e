using System.Diagnostics;

namespace Engine.Net;

/// <summary>
/// Opens an address in the user's browser or mail program. Only absolute http, https and mailto
/// addresses are accepted, and the opener program gets the address as one argument: no shell is involved.
/// </summary>
public static class UrlOpener
{
    static readonly object s_lock = new();
    static readonly List<string> s_opened = new();

    /// <summary>When true, addresses are recorded and nothing is launched (tests, headless runs).</summary>
    public static bool RecordOnly { get; set; }

    /// <summary>The program handed the address, in place of the platform's opener (tests).</summary>
    internal static string ProgramOverride { get; set; }

    /// <summary>Every address accepted so far, in order.</summary>
    public static IReadOnlyList<string> Opened
    {
        get { lock (s_lock) return s_opened.ToArray(); }
    }

    /// <summary>True when the address was accepted (and, unless recording only, its opener started).</summary>
    public static bool Open(string url)
    {
        var address = Validate(url);
        if (address == null)
        {
            Log.Warning("An address to open was refused: only absolute http, https and mailto addresses are opened.");
            return false;
        }
        lock (s_lock) s_opened.Add(address);
        if (RecordOnly) return true;
        try
        {
            var start = OpenerFor(address);
            if (start == null)
            {
                Log.Warning("No program to open addresses is known on this platform.");
                return false;
            }
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warning($"The address could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>The address in its normal escaped form, or null when it is not one we open.</summary>
    internal static string Validate(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return null;
        if (url.Any(char.IsControl) || url != url.Trim()) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return string.IsNullOrEmpty(uri.Host) ? null : uri.AbsoluteUri;
        if (uri.Scheme == Uri.UriSchemeMailto)
            return url.Length > "mailto:".Length ? uri.AbsoluteUri : null;
        return null;
    }

    static ProcessStartInfo OpenerFor(string address)
    {
        string program;
        if (ProgramOverride != null) program = ProgramOverride;
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) program = "xdg-open";
        else if (OperatingSystem.IsMacOS()) program = "open";
        else if (OperatingSystem.IsWindows()) program = "explorer.exe";
        else return null;
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        start.ArgumentList.Add(address);
        return start;
    }

    internal static void ClearRecord()
    {
        lock (s_lock) s_opened.Clear();
    }
}
