using Engine;
using Engine.Net;

namespace TLUserInterface;

/// <summary>
/// The settings pop-ups' links: the feedback mail with every part escaped, and web links opened only as
/// absolute https addresses, always through the engine's URL opener.
/// </summary>
public static class SafeLinks
{
    /// <summary>Percent-encodes the text as one URL component; a space becomes "%20", never "+".</summary>
    public static string Escape(string text) => string.IsNullOrEmpty(text) ? "" : Uri.EscapeDataString(text);

    public static string MailTo(string recipient, string subject, string body) =>
        "mailto:" + EscapeAddress(recipient) + "?subject=" + Escape(subject) + "&body=" + Escape(body);

    /// <summary>An address escaped on both sides of its one "@", which stays, so the link remains a mail address.</summary>
    public static string EscapeAddress(string address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        int at = address.LastIndexOf('@');
        return at < 0 ? Escape(address) : Escape(address.Substring(0, at)) + "@" + Escape(address.Substring(at + 1));
    }

    public static bool OpenMail(string recipient, string subject, string body) => UrlOpener.Open(MailTo(recipient, subject, body));

    /// <summary>Opens the address only when it is an absolute https address with a host.</summary>
    public static bool OpenHttps(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) ||
            uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning("SafeLinks: a link that is not an absolute https address was not opened.");
            return false;
        }
        return UrlOpener.Open(uri.AbsoluteUri);
    }
}
