using Engine;

namespace TLServer.Server;

/// <summary>
/// Base URLs of the maker's services as configuration gives them: a host name from a shipped file becomes
/// "https://" + host + ":743/", and an environment variable may set a whole http(s) base URL instead.
/// </summary>
public static class ServiceBaseUrls
{
    /// <summary>The base URL of the host under <paramref name="key"/>, or "" when none or not a host name.</summary>
    public static string FromHost(Dictionary<string, object> table, string key, string label)
    {
        var host = table?.GetValueOrDefault(key) as string;
        if (string.IsNullOrWhiteSpace(host)) return "";
        host = host.Trim();
        // A host name only: anything that could change the scheme, port or path is refused.
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            Log.Warning(label + " configuration: \"" + key + "\" is not a host name; ignored.");
            return "";
        }
        return "https://" + host + ":743/";
    }

    /// <summary>The environment's whole base URL when it is a valid one, else <paramref name="fallback"/>.</summary>
    public static string Override(string value, string fallback, string name)
    {
        if (string.IsNullOrWhiteSpace(value)) return fallback;
        var url = Normalise(value.Trim());
        if (url == null)
        {
            Log.Warning(name + " is not an absolute http or https URL; ignored.");
            return fallback;
        }
        return url;
    }

    /// <summary>An absolute http(s) URL ending in "/", or null.</summary>
    public static string Normalise(string url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return null;
        var text = uri.GetLeftPart(UriPartial.Path);
        return text.EndsWith('/') ? text : text + "/";
    }
}
