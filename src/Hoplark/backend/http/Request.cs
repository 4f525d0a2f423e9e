using System.Text;
using TLCore.Utils;

namespace HTTP;

/// <summary>
/// One HTTP request over the engine's web request: method, URL, optional raw body, headers. A send that
/// gets no whole answer within <see cref="stallLimitSeconds"/> of real time is cancelled and completes as
/// one that no answer reached, so nothing of it can arrive later.
/// </summary>
public class Request
{
    public const double DEFAULT_STALL_LIMIT_SECONDS = 30;

    internal byte[] m_bodyRaw;
    ResponseAsyncHandler m_responseHandler;
    internal Engine.Net.WebRequest webRequest;
    public string method = "GET";
    public string uri;
    public Response response;
    public bool useCache;
    public readonly Dictionary<string, List<string>> headers = new();
    public Action<Request> completedCallback;
    /// <summary>Seconds of real time a send may wait for its answer; 0 or less waits as long as it takes.</summary>
    public double stallLimitSeconds = DEFAULT_STALL_LIMIT_SECONDS;
    /// <summary>The send was cancelled at the stall limit: it reads as no answer, whatever the transport held.</summary>
    public bool Stalled { get; internal set; }

    public Request(string method, string uri)
    {
        this.method = method;
        this.uri = uri;
    }

    public Request(string method, string uri, bool useCache) : this(method, uri)
    {
        this.useCache = useCache;
    }

    public Request(string method, string uri, Dictionary<string, object> data) : this(method, uri)
    {
        m_bodyRaw = Encoding.UTF8.GetBytes(JsonSerializer.JsonEncode(data, false) ?? "");
        SetHeader("Content-Type", "application/json");
    }

    public Request(string method, string uri, string data) : this(method, uri)
    {
        m_bodyRaw = Encoding.UTF8.GetBytes(data ?? "");
        SetHeader("Content-Type", "application/json");
    }

    internal static string Key(string name) => (name ?? "").Trim().ToLowerInvariant();

    public void AddHeader(string name, string value) => GetHeaders(name).Add((value ?? "").Trim());

    public void SetHeader(string name, string value) => headers[Key(name)] = new List<string> { (value ?? "").Trim() };

    public string GetHeader(string name) => headers.TryGetValue(Key(name), out var list) && list.Count > 0 ? list[0] : "";

    public List<string> GetHeaders()
    {
        var all = new List<string>();
        foreach (var kv in headers)
            foreach (var v in kv.Value) all.Add(kv.Key + ": " + v);
        return all;
    }

    public List<string> GetHeaders(string name)
    {
        var key = Key(name);
        if (!headers.TryGetValue(key, out var list)) headers[key] = list = new List<string>();
        return list;
    }

    public virtual void Send(Action<Request> callback)
    {
        completedCallback = callback;
        webRequest = new Engine.Net.WebRequest(uri, method) { Body = m_bodyRaw };
        foreach (var kv in headers)
            foreach (var v in kv.Value) webRequest.AddHeader(kv.Key, v);
        response = new Response(this);
        m_responseHandler = new ResponseAsyncHandler();
        m_responseHandler.Send(this, () => ResponseCallbackDispatcher.Singleton.requests.Enqueue(this));
    }

    /// <summary>Cancels the send; it completes as one that no answer reached.</summary>
    public void Cancel()
    {
        if (webRequest == null || webRequest.IsDone) return;
        Stalled = true;
        webRequest.Abort();
    }
}
