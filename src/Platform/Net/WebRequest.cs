using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Net;

/// <summary>
/// One HTTP request on the shared client. <see cref="Send"/> starts it on a worker; the outcome (an answer,
/// a transport error, a time-out or an abort) is delivered on the main thread by the loop that was current
/// at <see cref="Send"/>, in a later frame. A routine can wait on it; <see cref="Completed"/> hears the end.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    public const string AbortedError = "Request aborted";
    public const string TimeoutError = "Request timeout";
    public const string TooLargeError = "Response body too large";
    public const string RedirectRefusedError = "Redirect refused";

    /// <summary>
    /// The default bound on a body as received, after any decompression the answer asked for: a backend answer or
    /// a settings document is far smaller, and two at once stay well inside the process's memory budget.
    /// </summary>
    public const long DefaultMaxBodyBytes = 8L * 1024 * 1024;

    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        // Every hop is checked against the request's own rule (RunAsync), so the handler follows none itself.
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // Each request keeps its own time-out; the client's would cut long downloads.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly List<KeyValuePair<string, string>> m_headers = new();
    readonly CancellationTokenSource m_cancel = new();
    readonly object m_lock = new();
    long m_bytesDownloaded;
    long m_expectedBytes = -1;
    int m_state; // 0 made, 1 sent, 2 finished on its worker
    volatile bool m_aborted;
    EngineLoop m_loop;
    static int s_openCount;
    static long s_sendCount;

    /// <summary>Requests sent whose transport work has not ended yet: the connections this process holds open.</summary>
    internal static int OpenCount => Volatile.Read(ref s_openCount);

    /// <summary>Requests that went out since the process started.</summary>
    internal static long SendCount => Interlocked.Read(ref s_sendCount);

    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = string.IsNullOrWhiteSpace(method) ? "GET" : method;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    public static WebRequest Post(string url, byte[] body, string contentType = "application/json")
    {
        var r = new WebRequest(url, "POST") { Body = body };
        if (contentType != null) r.SetHeader("Content-Type", contentType);
        return r;
    }

    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, body == null ? null : Encoding.UTF8.GetBytes(body), contentType);

    // ----- what is asked -----

    public string Url { get; set; }
    public string Method { get; set; }

    /// <summary>The raw body sent; none for a request without one.</summary>
    public byte[] Body { get; set; }

    /// <summary>
    /// The most bytes the body may hold once inflated; a longer one fails the request, so a small compressed
    /// answer cannot fill the memory.
    /// </summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Seconds before the request gives up; 0 waits as long as it takes.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>The most body bytes taken; a longer answer fails with <see cref="TooLargeError"/>. 0 takes any length.</summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>
    /// Whether a redirect to the address may be followed; null follows only redirects to the same scheme, host and
    /// port, so a request (a signed backend call, say) never goes to another host. Checked on every hop.
    /// </summary>
    public Func<Uri, bool> RedirectAllowed { get; set; }

    /// <summary>
    /// When set, the body is streamed to this new file (owner-only, in the data folder) instead of memory;
    /// <see cref="Data"/> stays empty, and the file is removed when the request fails.
    /// </summary>
    public string DownloadPath { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => m_headers;

    /// <summary>Adds a header value; several values of one name go out in the order added.</summary>
    public void AddHeader(string name, string value)
    {
        if (m_state != 0)
        {
            Log.Warning($"Header '{name}' ignored: the request to {SafeUrl} was already sent.");
            return;
        }
        m_headers.Add(new(name, value ?? ""));
    }

    /// <summary>Replaces every value of the name by this one.</summary>
    public void SetHeader(string name, string value)
    {
        if (m_state != 0)
        {
            Log.Warning($"Header '{name}' ignored: the request to {SafeUrl} was already sent.");
            return;
        }
        m_headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        m_headers.Add(new(name, value ?? ""));
    }

    // ----- what came back (read once done) -----

    /// <summary>The HTTP status; 0 when no whole answer reached the client.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why the request failed; null on success.</summary>
    public string Error { get; private set; }

    public WebRequestResult Result { get; private set; }

    /// <summary>The downloaded body; empty until done and after any transport failure.</summary>
    public byte[] Data { get; private set; } = Array.Empty<byte>();

    public string Text => Data.Length == 0 ? "" : Encoding.UTF8.GetString(Data);

    volatile IReadOnlyDictionary<string, string> m_responseHeaders = new Dictionary<string, string>();

    /// <summary>Answer headers (names in any letter case), readable as soon as they arrive, before the body.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => m_responseHeaders;

    /// <summary>Bytes of the body received so far; readable at any time from any thread.</summary>
    public long BytesDownloaded => Interlocked.Read(ref m_bytesDownloaded);

    /// <summary>0 to 1 while the body arrives when its length is known, else 0 until done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            long expected = Interlocked.Read(ref m_expectedBytes);
            return expected > 0 ? Math.Clamp((float)BytesDownloaded / expected, 0f, 1f) : 0f;
        }
    }

    public bool IsSent => m_state != 0;

    public string GetResponseHeader(string name) =>
        name != null && ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    // ----- running -----

    /// <summary>Starts the request; <paramref name="onCompleted"/> runs on the main thread when it is done.</summary>
    public WebRequest Send(Action<WebRequest> onCompleted = null)
    {
        if (onCompleted != null) Completed += _ => onCompleted(this);
        if (Interlocked.CompareExchange(ref m_state, 1, 0) != 0)
        {
            Log.Warning($"A request to {SafeUrl} was sent twice; the second send is ignored.");
            return this;
        }
        m_loop = EngineLoop.Current;
        if (m_loop == null)
        {
            Log.Error($"A request to {SafeUrl} was sent with no engine loop to complete it on.");
            return this;
        }

        HttpRequestMessage message;
        string problem = BuildMessage(out message);
        if (problem != null)
        {
            Log.Warning($"Request {Method} {SafeUrl} not sent: {problem}");
            Deliver(0, problem, WebRequestResult.ConnectionError, null);
            return this;
        }
        if (m_aborted)
        {
            message.Dispose();
            Deliver(0, AbortedError, WebRequestResult.Aborted, null);
            return this;
        }
        if (TimeoutSeconds > 0) m_cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        Interlocked.Increment(ref s_openCount);
        Interlocked.Increment(ref s_sendCount);
        _ = Task.Run(async () =>
        {
            try { await RunAsync(message).ConfigureAwait(false); }
            finally { Interlocked.Decrement(ref s_openCount); }
        });
        return this;
    }

    /// <summary>Stops the request; it completes, on the main thread, with <see cref="AbortedError"/>.</summary>
    public void Abort()
    {
        if (IsDone || m_aborted) return;
        m_aborted = true;
        try { m_cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    string BuildMessage(out HttpRequestMessage message)
    {
        message = null;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return "Cannot resolve destination host: the address is not an absolute http or https URL";
        HttpMethod method;
        try { method = new HttpMethod(Method.Trim().ToUpperInvariant()); }
        catch (FormatException) { return $"'{Method}' is not an HTTP method"; }
        return BuildMessage(uri, method, Body, withHeaders: true, out message);
    }

    string BuildMessage(Uri uri, HttpMethod method, byte[] body, bool withHeaders, out HttpRequestMessage message)
    {
        message = null;
        var m = new HttpRequestMessage(method, uri);
        if (body != null) m.Content = new ByteArrayContent(body);
        foreach (var (name, value) in withHeaders ? m_headers : Enumerable.Empty<KeyValuePair<string, string>>())
        {
            if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsControl) || value.Any(c => c == '\r' || c == '\n' || c == '\0'))
            {
                m.Dispose();
                return $"header '{name}' is not valid";
            }
            if (m.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers belong to the body; a body-less request carries them on an empty body.
            m.Content ??= new ByteArrayContent(Array.Empty<byte>());
            if (!m.Content.Headers.TryAddWithoutValidation(name, value))
            {
                m.Dispose();
                return $"header '{name}' is not valid";
            }
        }
        message = m;
        return null;
    }

    async Task RunAsync(HttpRequestMessage message)
    {
        int status = 0;
        try
        {
            using (message)
            using (var response = await SendFollowingRedirectsAsync(message).ConfigureAwait(false))
            {
                if (response == null)
                {
                    Deliver(0, RedirectRefusedError, WebRequestResult.ConnectionError, null);
                    return;
                }
                status = (int)response.StatusCode;
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                m_responseHeaders = headers;
                if (response.Content.Headers.ContentLength is long length) Interlocked.Exchange(ref m_expectedBytes, length);
                long cap = MaxResponseBytes;
                if (cap > 0 && response.Content.Headers.ContentLength > cap)
                {
                    Deliver(status, TooLargeError, WebRequestResult.ConnectionError, null);
                    return;
                }

                bool failed = status >= 400;
                var body = await ReadBodyAsync(response, cap, toFile: DownloadPath != null && !failed).ConfigureAwait(false);
                Deliver(status, failed ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd() : null,
                    failed ? WebRequestResult.ProtocolError : WebRequestResult.Success, body);
            }
        }
        catch (RefusedBody refused)
        {
            Deliver(refused.Status, refused.Message, WebRequestResult.ConnectionError, null);
        }
        catch (OperationCanceledException) when (m_aborted)
        {
            Deliver(0, AbortedError, WebRequestResult.Aborted, null);
        }
        catch (OperationCanceledException)
        {
            Deliver(0, TimeoutError, WebRequestResult.ConnectionError, null);
        }
        catch (Exception e)
        {
            // A body cut short is a failure: no partial answer is handed on as if it were whole.
            Deliver(0, TransportMessage(e), WebRequestResult.ConnectionError, null);
        }
    }

    /// <summary>
    /// Sends the message and follows redirects while each next address passes <see cref="RedirectAllowed"/>; null
    /// when one is refused or there are too many. A 303, or a 301 or 302 after a POST, goes on as a GET without a
    /// body; headers go only to the first address's own scheme, host and port.
    /// </summary>
    async Task<HttpResponseMessage> SendFollowingRedirectsAsync(HttpRequestMessage first)
    {
        var origin = first.RequestUri!;
        var rule = RedirectAllowed ?? (next => SameOrigin(next, origin));
        var message = first;
        var body = Body;
        for (int hop = 0; ; hop++)
        {
            var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, m_cancel.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location == null) return response;
            var current = message.RequestUri!;
            var method = message.Method;
            response.Dispose();
            if (message != first) message.Dispose();
            if (!Uri.TryCreate(current, response.Headers.Location, out var next) || (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                || hop >= MaxRedirects || !rule(next))
            {
                Log.Warning($"A redirect of {SafeUrl} was refused: it leads where this request may not go, or there were too many.");
                return null;
            }
            if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post))
            {
                method = method == HttpMethod.Head ? method : HttpMethod.Get;
                body = null;
            }
            string problem = BuildMessage(next, method, body, SameOrigin(next, origin), out message);
            if (problem != null) return null;
        }
    }

    sealed class RefusedBody(int status, string message) : Exception(message)
    {
        public int Status { get; } = status;
    }

    static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads the body within its bounds, into memory or (for a download) a new file; a body beyond them throws
    /// <see cref="RefusedBody"/>. A file is removed on any failure, before the outcome is delivered.
    /// </summary>
    async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, long cap, bool toFile)
    {
        long bound = cap > 0 ? Math.Min(cap, MaxBodyBytes) : MaxBodyBytes;
        long announced = response.Content.Headers.ContentLength ?? 0;
        Stream sink = null;
        bool whole = false;
        try
        {
            sink = toFile ? Storage.OwnerOnly.CreateNew(DownloadPath) : new MemoryStream((int)Math.Clamp(announced, 0, Math.Min(bound, 1 << 20)));
            long written = 0;
            await using (var stream = await response.Content.ReadAsStreamAsync(m_cancel.Token).ConfigureAwait(false))
            {
                var buffer = new byte[16 * 1024];
                int n;
                while ((n = await stream.ReadAsync(buffer, m_cancel.Token).ConfigureAwait(false)) > 0)
                {
                    // A server may send more than it announced, or announce nothing: the count decides.
                    if (written + n > bound)
                    {
                        Log.Warning($"The answer of {SafeUrl} is larger than {bound} bytes; refused.");
                        bool overCap = cap > 0 && written + n > cap;
                        throw new RefusedBody(overCap ? (int)response.StatusCode : 0, overCap ? TooLargeError : $"Answer larger than {bound} bytes");
                    }
                    await sink.WriteAsync(buffer.AsMemory(0, n), m_cancel.Token).ConfigureAwait(false);
                    written += n;
                    Interlocked.Add(ref m_bytesDownloaded, n);
                }
            }
            if (sink is FileStream file) file.Flush(flushToDisk: true);
            whole = true;
            return sink is MemoryStream memory ? memory.ToArray() : Array.Empty<byte>();
        }
        finally
        {
            sink?.Dispose();
            // Only a file this request made is removed: a refused name (outside the data folder) is left alone.
            if (toFile && !whole && sink != null)
            {
                try { File.Delete(DownloadPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"A partial download could not be removed: {e.Message}"); }
            }
        }
    }

    static string TransportMessage(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null && inner is HttpRequestException or IOException) inner = inner.InnerException;
        return inner == e || string.IsNullOrEmpty(inner.Message) ? e.Message : e.Message + " (" + inner.Message + ")";
    }

    void Deliver(int status, string error, WebRequestResult result, byte[] data)
    {
        lock (m_lock)
        {
            if (m_state == 2) return;
            m_state = 2;
        }
        m_loop.Dispatcher.Post(() =>
        {
            StatusCode = status;
            Error = error;
            Result = result;
            Data = data ?? Array.Empty<byte>();
            m_cancel.Dispose();
            Finish();
        });
    }

    /// <summary>The address without its query, for log lines: queries may carry tokens.</summary>
    string SafeUrl
    {
        get
        {
            if (Url == null) return "(no address)";
            int q = Url.IndexOfAny(['?', '#']);
            return q < 0 ? Url : Url[..q];
        }
    }

    public override string ToString() => $"{Method} {SafeUrl}";
}
