using System.Text.RegularExpressions;
using Engine;
using Engine.Net;
using Engine.Storage;

namespace TLCore.WebResources;

/// <summary>
/// What every creative download obeys, whichever cache keeps it: only https addresses or the configured
/// content server, a cap on the body, a time-out, and files that appear whole or not at all.
/// </summary>
public static partial class DownloadRules
{
    public const long MAX_DOWNLOAD_BYTES = 64L * 1024 * 1024;
    public const int DOWNLOAD_TIMEOUT_SECONDS = 120;
    /// <summary>A list file's bound: thousands of entries of the longest addresses still fit.</summary>
    public const int MAX_LIST_BYTES = 4 * 1024 * 1024;
    public const string DAMAGED_SUFFIX = ".damaged";
    const string PART_SUFFIX = ".part";
    /// <summary>An image is decoded in memory: its body's bound is well below a video's.</summary>
    public const long MAX_IMAGE_BYTES = 8L * 1024 * 1024;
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

    /// <summary>
    /// A GET with the cap and the time-out set, not yet sent; every redirect must lead where a download may go,
    /// by the same rule as the first address.
    /// </summary>
    public static WebRequest Get(string absoluteUrl, long maxBytes = MAX_DOWNLOAD_BYTES)
    {
        var request = WebRequest.Get(absoluteUrl);
        request.TimeoutSeconds = DOWNLOAD_TIMEOUT_SECONDS;
        request.MaxResponseBytes = maxBytes;
        request.MaxBodyBytes = maxBytes;
        request.RedirectAllowed = next => IsAllowed(next.AbsoluteUri, WebResourcesManager.ContentServerUrl);
        return request;
    }

    /// <summary>The same GET, its body streamed to "path.part" rather than held in memory; <see cref="KeepDownload"/> moves it in.</summary>
    public static WebRequest GetToFile(string absoluteUrl, string path)
    {
        var request = Get(absoluteUrl);
        request.DownloadPath = path + PART_SUFFIX;
        return request;
    }

    /// <summary>Moves a whole streamed download over <paramref name="path"/> (a rename: a link there is replaced, not written through).</summary>
    public static void KeepDownload(WebRequest request, string path) => File.Move(request.DownloadPath, path, overwrite: true);

    /// <summary>A finished request that brought a whole, non-empty body (in memory, or in its file).</summary>
    public static bool Succeeded(WebRequest request) =>
        request.Error == null && request.StatusCode >= 200 && request.StatusCode < 300 &&
        (request.DownloadPath != null ? request.BytesDownloaded > 0 && File.Exists(request.DownloadPath) : request.Data.Length > 0);

    /// <summary>
    /// Written beside and moved over, so a crash mid-write never leaves half a file under the real name; owner-only,
    /// inside the data folder, and never through a link.
    /// </summary>
    public static void WriteAtomically(string path, byte[] data) => OwnerOnly.WriteAtomically(path, data);

    /// <summary>
    /// The text of a cache's list file, read no further than a list can reach; a larger file is damaged: it is kept
    /// aside as "name.damaged" (one copy), logged, and reads as empty. IO errors are thrown.
    /// </summary>
    public static string ReadListFile(string path, string who)
    {
        var text = OwnerOnly.ReadBoundedText(path, MAX_LIST_BYTES, out bool tooLarge);
        if (!tooLarge) return text;
        Log.Warning("[" + who + "] the list file is larger than " + MAX_LIST_BYTES + " bytes; it is kept aside as damaged and the list starts empty.");
        try { File.Move(path, path + DAMAGED_SUFFIX, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[" + who + "] the damaged list file could not be kept aside: " + e.Message); }
        return "";
    }

    /// <summary>Logs why a download brought nothing usable; the address stays out of the log (queries may carry tokens).</summary>
    public static void LogFailure(string who, WebRequest request) =>
        Log.Warning("[" + who + "] a download failed: " + (request.Error ?? (request.Data.Length == 0 && request.BytesDownloaded == 0 ? "empty body" : "status " + request.StatusCode)));
}
