/*
 * Runs a small HTTP server on the loopback address that stores each request and answers by path.
 * The constructor sets the default answers and starts AcceptLoop, which passes each request to
 * Handle on its own task. Handle records the request first, then waits if it is a write, and only
 * then looks up the answer. A test can therefore see a request that is still unanswered, and can
 * change a held write's answer before releasing it. Tests and handler tasks share the queue and
 * the answer table, so both are concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Hoplark.Tests.Counters;

/// <summary>
/// A counter service of our own for tests: real HTTP on 127.0.0.1 on a free port, "live/" and "test/"
/// base paths. It records every request and answers each path with what the test set (default: a read
/// answer of texts, as the client's copy step takes them, and "{}" for a write).
/// </summary>
public sealed class FakeCounterService : IDisposable
{
    public sealed class Received
    {
        public string Env;     // "live" or "test"
        public string Method;
        public string Path;    // "read", "write" or "creative-read"
        public string ContentType;
        public string Body;
        /// <summary>
        /// Parsed anew at each access. Malformed text throws, and valid JSON that is not an object
        /// gives null.
        /// </summary>
        public JsonObject Json => JsonNode.Parse(Body) as JsonObject;
    }

    readonly HttpListener m_listener;
    readonly ConcurrentQueue<Received> m_received = new();
    readonly ConcurrentDictionary<string, (int Status, string Body)> m_answers = new();
    public int Port { get; }
    public string LiveUrl => $"http://127.0.0.1:{Port}/live/";
    public string TestUrl => $"http://127.0.0.1:{Port}/test/";

    /// <summary>While set, "write" requests wait here before they are answered.</summary>
    public readonly ManualResetEventSlim WritesReleased = new(true);

    public const string DEFAULT_READ =
        "{\"player\": {\"xpromo\": {\"interstitial\": {\"impressions\": \"4\", \"clicks\": \"1\", \"ctr\": \"0.25\"}, \"reward\": {\"impressions\": \"2\", \"clicks\": \"0\", \"ctr\": \"0\"}}," +
        " \"mediator\": {\"interstitial\": {\"impressions\": \"10\", \"clicks\": \"2\", \"ctr\": \"0.2\"}, \"reward\": {\"impressions\": \"5\", \"clicks\": \"1\", \"ctr\": \"0.2\"}}, \"ltv\": \"1.5\"}," +
        " \"player_creative\": {}}";

    public FakeCounterService()
    {
        (m_listener, Port) = Backend.LoopbackListener.Start();
        // The defaults are in place before the loop starts, so an early request cannot meet an
        // empty table.
        Answer("read", 200, DEFAULT_READ);
        Answer("write", 200, "{}");
        Answer("creative-read", 200, "{\"player_creative\": {}}");
        _ = Task.Run(AcceptLoop);
    }

    public void Answer(string path, int status, string body) => m_answers[path] = (status, body);

    /// <summary>
    /// Gives a copy, so a list taken earlier does not grow when more requests arrive.
    /// </summary>
    public IReadOnlyList<Received> Requests => m_received.ToArray();
    public IReadOnlyList<Received> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToList();

    async Task AcceptLoop()
    {
        while (m_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await m_listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Handled apart from the loop, so a write that is being held does not keep reads from
            // being answered.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    void Handle(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
            // Splits into two pieces at most: "/live/creative-read" gives "live" and
            // "creative-read".
            var segments = ctx.Request.Url!.AbsolutePath.Trim('/').Split('/', 2);
            var received = new Received
            {
                Env = segments[0],
                Method = ctx.Request.HttpMethod,
                Path = segments.Length > 1 ? segments[1] : "",
                ContentType = ctx.Request.ContentType,
                Body = body,
            };
            m_received.Enqueue(received);
            // The limit means a test that never releases its write is delayed by 20 seconds
            // instead of hanging.
            if (received.Path == "write") WritesReleased.Wait(TimeSpan.FromSeconds(20));
            // A path without a set answer gets 404 and an empty body.
            var (status, answer) = m_answers.TryGetValue(received.Path, out var a) ? a : (404, "");
            var bytes = Encoding.UTF8.GetBytes(answer ?? "");
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // Drops the connection, so the client sees a failure and does not wait for an answer
            // that will not come.
            try { ctx.Response.Abort(); } catch { }
        }
    }

    public void Dispose()
    {
        // Releases held writes first, so their handlers do not sit out the full wait after the
        // listener is closed.
        WritesReleased.Set();
        try { m_listener.Stop(); m_listener.Close(); } catch { }
    }
}
