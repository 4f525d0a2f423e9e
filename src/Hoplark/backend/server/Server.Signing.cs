using System.Globalization;
using System.Net;
using System.Text;
using TLCore.Utils;

namespace TLServer.Server;

/// <summary>
/// How a backend request is addressed and signed: its URL, its queue key (an HMAC of the URL over the
/// arguments), the payload that carries the player's identity and the HMAC of the request data under the
/// creation key, and the query form a GET sends it in.
/// </summary>
public sealed partial class Server
{
    /// <summary>
    /// Base URL + endpoint, then "/" + object and "/" + action when given. Object and action are escaped
    /// as one path segment each, so an id from the backend cannot change the path the request goes to.
    /// </summary>
    public string CreateAuthURLPrefix(Request request)
    {
        var sb = new StringBuilder(m_baseURI).Append(request.endpoint);
        if (!string.IsNullOrEmpty(request.uriObject)) sb.Append('/').Append(Uri.EscapeDataString(request.uriObject));
        if (!string.IsNullOrEmpty(request.action)) sb.Append('/').Append(Uri.EscapeDataString(request.action));
        return sb.ToString();
    }

    /// <summary>"." and ".." survive any escaping as dot segments, which the URL resolves away.</summary>
    static bool NamesAnotherPath(Request request) => request.uriObject is "." or ".." || request.action is "." or "..";

    /// <summary>HMAC keyed by the item URL over the raw argument text, or else the JSON of the arguments.</summary>
    public string CreateQueueKey(QueueItem item)
    {
        var data = item.request.requestData;
        string text = !string.IsNullOrEmpty(data?.argsString) ? data.argsString : JsonSerializer.JsonEncode(data?.args, false);
        if (string.IsNullOrEmpty(text)) return "";
        return Crypto.GetHMAC(item.uri ?? "", text);
    }

    /// <summary>The signed payload of a backend request (see the identity rules).</summary>
    public Dictionary<string, object> CreateAuthPayload(Request request, string url)
    {
        var payload = new Dictionary<string, object>
        {
            ["install_id"] = m_authDetails.authInstallId,
            ["game_id"] = Config.GameId,
            ["game_edition_id"] = m_authDetails.authGameEditionId,
            ["game_edition_version"] = BackendPlatform.ApplicationVersion,
            ["auth_resource_variant"] = m_authDetails.authResourceVariant,
            ["utc_offset"] = request.utcOffset,
        };
        request.requestData ??= new RequestData();
        request.requestData.uri = url;
        string text = request.requestData.GetJson() ?? "";
        payload["request_data"] = text;

        // A kept signature is reused only for the exact text it signed; a changed text is signed again.
        bool keep = !string.IsNullOrEmpty(request.requestHash) && (request.signedRequestData == null || request.signedRequestData == text);
        if (!keep)
        {
            request.requestHash = null;
            if (!string.IsNullOrEmpty(m_authDetails.authCreationKey))
            {
                request.requestHash = Crypto.GetHMAC(m_authDetails.authCreationKey, text);
                request.signedRequestData = text;
            }
        }
        else if (request.signedRequestData == null) request.signedRequestData = text;
        if (!string.IsNullOrEmpty(request.requestHash)) payload["request_data_hash"] = request.requestHash;
        if (!string.IsNullOrEmpty(m_authDetails.authPlayerId)) payload["auth_player_id"] = m_authDetails.authPlayerId;
        return payload;
    }

    /// <summary>The query form: key=value pairs, form-escaped, joined with "&amp;".</summary>
    public static string SerializePayload(Dictionary<string, object> table)
    {
        if (table == null) return "";
        var sb = new StringBuilder();
        foreach (var kv in table)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(WebUtility.UrlEncode(kv.Key)).Append('=').Append(WebUtility.UrlEncode(ValueText(kv.Value)));
        }
        return sb.ToString();
    }

    static string ValueText(object value) => value switch
    {
        null => "null",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
