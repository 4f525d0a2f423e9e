/*
 * Turns the address a page posts into scheme, path and decoded arguments; WebView.PostMessage
 * calls Parse, logs a null result and otherwise picks the event to raise by Scheme.
 */
namespace Engine.Media;

/// <summary>A message a page posted by navigating to a message scheme: "scheme://path?key=value&amp;...".</summary>
public sealed class WebViewMessage
{
    public WebViewMessage(string scheme, string path, IReadOnlyDictionary<string, string> args, string rawMessage)
    {
        Scheme = scheme;
        Path = path;
        Args = args;
        RawMessage = rawMessage;
    }

    public string Scheme { get; }
    public string Path { get; }
    public IReadOnlyDictionary<string, string> Args { get; }
    public string RawMessage { get; }

    /// <summary>None when the text is not "scheme://path..." with a scheme of letters only.</summary>
    public static WebViewMessage Parse(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 4096) return null;
        int sep = text.IndexOf("://", StringComparison.Ordinal);
        // Covers both a missing separator (-1) and an empty scheme (0).
        if (sep <= 0) return null;
        var scheme = text.Substring(0, sep);
        if (!scheme.All(char.IsAsciiLetter)) return null;
        var rest = text.Substring(sep + 3);
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        int q = rest.IndexOf('?');
        var path = q >= 0 ? rest.Substring(0, q) : rest;
        if (q >= 0)
        {
            foreach (var pair in rest.Substring(q + 1).Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=');
                var key = Uri.UnescapeDataString(eq >= 0 ? pair.Substring(0, eq) : pair);
                // Only the first '=' splits, so "a=b=c" gives "b=c"; a bare key gets an empty
                // value, and a repeated key keeps its last one.
                args[key] = eq >= 0 ? Uri.UnescapeDataString(pair.Substring(eq + 1)) : "";
            }
        }
        return new WebViewMessage(scheme, path.TrimEnd('/'), args, text);
    }
}
