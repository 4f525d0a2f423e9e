using System.Text.RegularExpressions;
using Engine;
using Engine.Net;

namespace TLCore.WebResources;

/// <summary>
/// What every creative download obeys, whichever cache keeps it: only https addresses or the configured
/// content server, a cap on the body, a time-out, and files that appear whole or not at all.
/// </summary>
public static partial class DownloadRules
{
    public const long MAX_DOWNLOAD_BYTES = 64L * 1024 * 1024;
    public const int DOWNLOAD_TIMEOUT_SECONDS = 120;
    const string OTHER_EXTENSION = "bin";

    // Generated at build time: constructing the pattern at start-up would cost more than matching it.
    [GeneratedRegex("^[A-Za-z0-9]{1,10}$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainExtension();

    /// <summary>
    /// The address to fetch: a relative one under <paramref name="contentServer"/>, an absolute https one
    /// as it stands, an absolute http one only on the content server; null for anything else.
    /// </summary>
    public static string Resolve(string url, string contentServer)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return null;
        if (!IsAbsolute(url))
            return string.IsNullOrEmpty(contentServer) || url.StartsWith('/') || url.StartsWith('\\') ? null : contentServer + url;
        return IsAllowed(url, contentServer) ? url : null;
    }

    /// <summary>An absolute https address with a host, or one on the content server.</summary>
    public static bool IsAllowed(string absoluteUrl, string contentServer)
    {
        if (string.IsNullOrEmpty(absoluteUrl) || !Uri.TryCreate(absoluteUrl, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return !string.IsNullOrEmpty(contentServer) && uri.Scheme == Uri.UriSchemeHttp &&
               absoluteUrl.StartsWith(contentServer, StringComparison.OrdinalIgnoreCase);
    }

    static bool IsAbsolute(string url) =>
        url.Contains("://", StringComparison.Ordinal) || (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !url.StartsWith('/') && uri.Scheme.Length > 1);

    /// <summary>
    /// The extension a cached file keeps: the address's own when it is a plain one (the web view and the video
    /// player tell a file's kind by it), else "bin"; no other text of an address reaches a file name.
    /// </summary>
    public static string SafeExtension(string format) =>
        format != null && PlainExtension().IsMatch(format) ? format : OTHER_EXTENSION;

    /// <summary>The text after the last "." of an address (the whole address when it has none).</summary>
    public static string FormatOf(string url)
    {
        int dot = url.LastIndexOf('.');
        return dot < 0 ? url : url[(dot + 1)..];
    }

    /// <summary>A GET with the cap and the time-out set, not yet sent.</summary>
    public static WebRequest Get(string absoluteUrl)
    {
        var request = WebRequest.Get(absoluteUrl);
        request.TimeoutSeconds = DOWNLOAD_TIMEOUT_SECONDS;
        request.MaxResponseBytes = MAX_DOWNLOAD_BYTES;
        return request;
    }

    /// <summary>A finished request that brought a whole, non-empty body.</summary>
    public static bool Succeeded(WebRequest request) =>
        request.Error == null && request.StatusCode >= 200 && request.StatusCode < 300 && request.Data.Length > 0;

    /// <summary>Written beside and moved over, so a crash mid-write never leaves half a file under the real name.</summary>
    public static void WriteAtomically(string path, byte[] data)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Logs why a download brought nothing usable; the address stays out of the log (queries may carry tokens).</summary>
    public static void LogFailure(string who, WebRequest request) =>
        Log.Warning("[" + who + "] a download failed: " + (request.Error ?? (request.Data.Length == 0 ? "empty body" : "status " + request.StatusCode)));
}
