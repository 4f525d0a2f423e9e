using System.Collections;
using System.Text;
using Engine;
using Engine.Net;
using TLCore;
using TLCore.Utils;
using TLServer.Requests;
using TLServer.Server;

namespace TLXPromo.LowLatency;

/// <summary>
/// Sends the counter service's three PUT requests ("read", "write", "creative-read") and the backend's bid
/// prediction request. Each send runs as a waiting routine on the shared runner and returns at once.
/// </summary>
public class XPromoLowLatencyRequests
{
    /// <summary>The live and test base URLs ("https://" + host + ":743/"), from configuration.</summary>
    public static string XPROMO_LOW_LATENCY_URI_LIVE => Config.LiveBaseUrl;
    public static string XPROMO_LOW_LATENCY_URI_UAT => Config.TestBaseUrl;

    public const string NO_HOST_ERROR = "No counter service host is configured";

    static XPromoCountersConfig Config => XPromoCountersConfig.Current ??= XPromoCountersConfig.Load();

    static bool s_noHostLogged;

    public void SendXPromoReadRequest(Dictionary<string, object> body, Action<string> success, Action<string> error) =>
        Start(GetRequestEnvironmentURL(true), body, success, error);

    public void SendXPromoWriteRequest(Dictionary<string, object> body, Action<string> success, Action<string> error) =>
        Start(GetRequestEnvironmentURL(false), body, success, error);

    public void SendCreativeReadRequest(Dictionary<string, object> body, Action<string> success, Action<string> error) =>
        Start(GetCreativeReadURL(), body, success, error);

    public void SendXPromoPredictRequest(Dictionary<string, object> body, Action<ResponseObjectHandler> success, Action<Dictionary<string, object>> error)
    {
        var options = new XPromoPredictRequest.XPromoOptions { m_predictJsonStructure = body };
        XPromoPredictRequest.RequestXPromoPredict(options, error, success, null);
    }

    static string BaseUrl => Zozidovi.Server.GetIsLiveEnvironment() ? XPROMO_LOW_LATENCY_URI_LIVE : XPROMO_LOW_LATENCY_URI_UAT;

    /// <summary>The base URL of the environment in use followed by "read" or "write"; empty with no host.</summary>
    public static string GetRequestEnvironmentURL(bool isRead)
    {
        var b = BaseUrl;
        return string.IsNullOrEmpty(b) ? "" : b + (isRead ? "read" : "write");
    }

    public static string GetCreativeReadURL()
    {
        var b = BaseUrl;
        return string.IsNullOrEmpty(b) ? "" : b + "creative-read";
    }

    void Start(string uri, Dictionary<string, object> body, Action<string> success, Action<string> error)
    {
        string text = EncodeBody(body);
        var routine = SendRequest(uri, text, "PUT", success, error);
        if (EngineLoop.Current == null)
        {
            Log.Warning("Counters: no engine loop to send a request on; it is dropped.");
            return;
        }
        CoroutineHelper.Instance.Run(routine);
    }

    /// <summary>The body as one JSON text; values lose their backslashes, as the service expects.</summary>
    public static string EncodeBody(Dictionary<string, object> body) =>
        JsonSerializer.JsonEncode(LowLatencyJson.RemoveBackslashes(body ?? new Dictionary<string, object>())) ?? "{}";

    /// <summary>
    /// The older splice of bodies that carried JSON texts inside texts. Kept for texts built that way; the
    /// bodies here are nested tables and need none of it.
    /// </summary>
    public static string BeautifyJsonSubstring(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        text = text.Replace("\"{", "{").Replace("}\"", "}").Replace("\\", "");
        int open = text.IndexOf('[');
        if (open > 0) text = text.Remove(open - 1, 1);
        int close = text.IndexOf(']');
        if (close >= 0 && close + 1 < text.Length) text = text.Remove(close + 1, 1);
        return text;
    }

    IEnumerator SendRequest(string uri, string body, string method, Action<string> success, Action<string> error)
    {
        if (string.IsNullOrEmpty(uri))
        {
            if (!s_noHostLogged) Log.Info("Counters: " + NO_HOST_ERROR + "; nothing is sent.");
            s_noHostLogged = true;
            yield return null;
            Call(error, NO_HOST_ERROR + "\n\n" + "(no address)" + "\n");
            yield break;
        }

        var request = new WebRequest(uri, method);
        try
        {
            request.SetHeader("Accept", "application/json");
            request.SetHeader("Content-Type", "application/json");
            if (!string.IsNullOrEmpty(body)) request.Body = Encoding.UTF8.GetBytes(body);
            request.Send();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Counters: request to " + uri + " not sent");
            Call(error, e.Message + "\n\n" + uri + "\n");
            yield break;
        }
        yield return request;

        if (request.Result != WebRequestResult.Success)
        {
            // The line names the address and the error; the body stays out of the log (it carries ids).
            Log.Warning("Counters: " + method + " " + uri + " failed: " + request.Error);
            Call(error, request.Error + "\n" + request.Text + "\n" + uri + "\n" + body);
        }
        else
        {
            Call(success, request.Text);
        }
    }

    static void Call(Action<string> callback, string value)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Log.Exception(e, "Counters: a request callback failed"); }
    }
}
