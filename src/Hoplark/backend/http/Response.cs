/*
 * Reads status, text and message from the owning request's web request on each access, so they can
 * change until the send is done. Headers are separate: they live in this object's own table,
 * filled through AddHeader under names normalised by Request.Key.
 */
namespace HTTP;

/// <summary>The answer of a request: status, body text and transport message, read from its web request.</summary>
public class Response
{
    public Request request;
    public readonly Dictionary<string, List<string>> headers = new();

    public Response(Request request)
    {
        this.request = request;
    }

    /// <summary>The HTTP status; 0 when no answer reached the client.</summary>
    public int status => Stalled ? 0 : request?.webRequest?.StatusCode ?? 0;

    public string Text => Stalled ? "" : request?.webRequest?.Text ?? "";

    /// <summary>
    /// A missing web request also reads as OK here, so check status as well.
    /// </summary>
    public string message => Stalled ? Engine.Net.WebRequest.TimeoutError
        : string.IsNullOrEmpty(request?.webRequest?.Error) ? "OK" : request.webRequest.Error;

    bool Stalled => request?.Stalled ?? false;

    public void AddHeader(string name, string value)
    {
        var key = Request.Key(name);
        if (!headers.TryGetValue(key, out var list)) headers[key] = list = new List<string>();
        list.Add((value ?? "").Trim());
    }

    /// <summary>
    /// Returns the last value added, while Request.GetHeader returns the first: after adding a and
    /// then b, this gives b.
    /// </summary>
    public string GetHeader(string name) => headers.TryGetValue(Request.Key(name), out var list) && list.Count > 0 ? list[^1] : "";

    public List<string> GetHeaders()
    {
        var all = new List<string>();
        foreach (var kv in headers)
            foreach (var v in kv.Value) all.Add(kv.Key + ": " + v);
        return all;
    }

    /// <summary>
    /// An unknown name yields a fresh list that is not stored, so adding to it changes nothing
    /// here.
    /// </summary>
    public List<string> GetHeaders(string name) => headers.TryGetValue(Request.Key(name), out var list) ? list : new List<string>();
}
