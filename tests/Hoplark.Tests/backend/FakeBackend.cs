using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hoplark.Tests.Backend;

/// <summary>
/// A backend of our own for tests: real HTTP on 127.0.0.1 on a free port. It creates players with
/// their own creation keys, checks every signature over the received "request_data" text, answers in
/// the backend's envelope (integer times) and can be switched to every answer the client must handle.
/// </summary>
public sealed class FakeBackend : IDisposable
{
    public enum Mode
    {
        Normal,
        Status202,
        Status421,
        Status423,
        Status426,
        Status428,
        Status503,
        Drop,                 // the connection is closed without an answer
        FailureBody,          // {"status": FailureStatus, "message": FailureMessage}
        EnvelopeWithoutCode,  // "status" has no "code"
        EnvelopeCode0,
        EnvelopeCode,         // envelope with EnvelopeCodeValue under HTTP EnvelopeHttpStatus
        NoStatusOrResources,  // an envelope without "status" and "resources"
        NeitherMessageNorResponse,
        NotJson,              // a plain-text body under NotJsonStatus
        NoAnswer,             // the request is held until the test releases it
        RedirectElsewhere,    // a 307 to RedirectLocation
        EndlessBody,          // 200 and a body that never ends, without a length
        GzipBomb,             // a small gzip body that inflates past any bound
        Late,                 // the work is done at once (a player made, an upload applied); the answer is held until released
        DropMidAnswer,        // the work is done, half the answer is written, then the connection breaks
    }

    public sealed class Received
    {
        public string Env;           // "live" or "test": the first path segment of the base URL used
        public string Method;
        public string Path;          // without the leading "/" and without query
        public string RawQuery;      // without "?"
        public string Body;
        public Dictionary<string, string> Query = new();
        public JsonObject Payload;   // the query (GET) or the JSON body (others)
        public string RequestDataText;
        public string Hash;
        public string PlayerId;
        public bool SignatureValid;  // false when a hash is present but does not match
        public string ContentType;
        public JsonObject RequestData => RequestDataText == null ? null : JsonNode.Parse(RequestDataText) as JsonObject;
        public JsonObject Args => RequestData?["args"] as JsonObject;
    }

    sealed class Scripted
    {
        public string PathPrefix;
        public Mode Mode;
        public int Times;
    }

    readonly HttpListener m_listener;
    readonly CancellationTokenSource m_stop = new();
    readonly List<Scripted> m_script = new();
    readonly ConcurrentDictionary<string, string> m_creationKeys = new();
    // What updates set on each player (advertising id, push token), returned with the player from then on.
    readonly ConcurrentDictionary<string, JsonObject> m_playerFields = new();
    readonly ConcurrentQueue<Received> m_received = new();
    readonly List<HttpListenerContext> m_held = new();
    // The answers of Late requests, made when they arrived.
    readonly ConcurrentDictionary<HttpListenerContext, (int status, string body)> m_prepared = new();
    int m_nextPlayer = 1;
    long m_nextDocTime = 1_000;

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public string LiveUrl => BaseUrl + "live/";
    public string TestUrl => BaseUrl + "test/";

    // ----- switches -----
    public int FailureStatus = 409;
    public string FailureMessage = "x";
    public long EnvelopeCodeValue = 201;
    public int EnvelopeHttpStatus = 500;
    public int NotJsonStatus = 502;
    public bool FreezeRequests;
    public bool CreationKeyInExtraData;
    public bool EmptyOrderOnCreate;
    public long ClockSkewMs;
    public int DelayMs;
    public List<string> SegmentIds;
    /// <summary>The settings document the backend hands out (its groups); null: a minimal one.</summary>
    public JsonObject SettingsGroups;
    public string GameId = "hoplark-test";
    public string RedirectLocation;
    /// <summary>Answers of further endpoints (called on worker threads): the resources, or null for the built-in answer.</summary>
    public Func<Received, JsonObject> Routes;
    /// <summary>The backend's time (epoch ms) in its answers; a fixed clock makes them the same on every run.</summary>
    public Func<long> Clock = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    /// <summary>The creation key handed to a new player; random unless a run must be repeatable.</summary>
    public Func<string, string> CreationKeyFor = _ => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
    long m_settingsUpdatedOn = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;

    public long SettingsUpdatedOn
    {
        get => Interlocked.Read(ref m_settingsUpdatedOn);
        set => Interlocked.Exchange(ref m_settingsUpdatedOn, value);
    }

    public FakeBackend()
    {
        (m_listener, Port) = LoopbackListener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public IReadOnlyList<Received> Requests => m_received.ToArray();
    public int Count => m_received.Count;
    /// <summary>
    /// Documents named after their request and counted per request path, not in the order requests arrive:
    /// requests sent at once by different parts of the client arrive in either order.
    /// </summary>
    public bool DocumentIdsByPath;
    readonly ConcurrentDictionary<string, int> m_documentsByPath = new();
    int m_answered;
    /// <summary>Requests whose answer has been written out (not those held or dropped).</summary>
    public int Answered => Volatile.Read(ref m_answered);
    public IReadOnlyList<Received> RequestsTo(string path) => Requests.Where(r => r.Path == path || r.Path.StartsWith(path + "/")).ToList();

    /// <summary>The next <paramref name="times"/> requests whose path starts with the prefix get this answer.</summary>
    public void Script(Mode mode, int times = 1, string pathPrefix = "")
    {
        lock (m_script) m_script.Add(new Scripted { Mode = mode, Times = times, PathPrefix = pathPrefix });
    }

    public void ClearScript()
    {
        lock (m_script) m_script.Clear();
    }

    public string CreationKeyOf(string playerId) => m_creationKeys.TryGetValue(playerId, out var k) ? k : null;

    /// <summary>Answers every held request normally, or only those whose path starts with the prefix.</summary>
    public void ReleaseHeld(string pathPrefix = "")
    {
        HttpListenerContext[] held;
        lock (m_held)
        {
            held = m_held.Where(c => ParsedOf(c)?.Path.StartsWith(pathPrefix, StringComparison.Ordinal) ?? true).ToArray();
            m_held.RemoveAll(held.Contains);
        }
        foreach (var ctx in held)
        {
            if (m_prepared.TryRemove(ctx, out var answer)) Write(ctx.Response, answer.status, answer.body);
            else Answer(ctx, ParsedOf(ctx), Mode.Normal);
        }
    }

    /// <summary>How many requests are held, of those whose path starts with the prefix.</summary>
    public int HeldCount(string pathPrefix = "")
    {
        lock (m_held) return m_held.Count(c => ParsedOf(c)?.Path.StartsWith(pathPrefix, StringComparison.Ordinal) ?? true);
    }

    public void BumpSettings() => Interlocked.Add(ref m_settingsUpdatedOn, 1000);

    async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await m_listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    readonly ConditionalWeakTable<HttpListenerContext, Received> m_parsed = new();
    Received ParsedOf(HttpListenerContext ctx) => m_parsed.TryGetValue(ctx, out var r) ? r : null;

    async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            var rec = Parse(ctx);
            m_parsed.AddOrUpdate(ctx, rec);
            m_received.Enqueue(rec);
            if (DelayMs > 0) await Task.Delay(DelayMs);
            var mode = NextMode(rec.Path);
            if (mode == Mode.NoAnswer)
            {
                lock (m_held) m_held.Add(ctx);
                return;
            }
            if (mode == Mode.Late)
            {
                m_prepared[ctx] = NormalAnswer(rec);
                lock (m_held) m_held.Add(ctx);
                return;
            }
            Answer(ctx, rec, mode);
            Interlocked.Increment(ref m_answered);
        }
        catch
        {
            try { ctx.Response.Abort(); } catch { }
        }
    }

    Mode NextMode(string path)
    {
        lock (m_script)
        {
            foreach (var s in m_script)
            {
                if (!path.StartsWith(s.PathPrefix, StringComparison.Ordinal)) continue;
                var m = s.Mode;
                if (--s.Times <= 0) m_script.Remove(s);
                return m;
            }
        }
        return Mode.Normal;
    }

    Received Parse(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var rec = new Received
        {
            Method = req.HttpMethod,
            Path = req.Url!.AbsolutePath.TrimStart('/'),
            RawQuery = req.Url.Query.TrimStart('?'),
            ContentType = req.ContentType,
        };
        foreach (var env in new[] { "live", "test" })
        {
            if (!rec.Path.StartsWith(env + "/", StringComparison.Ordinal)) continue;
            rec.Env = env;
            rec.Path = rec.Path[(env.Length + 1)..];
        }
        using (var reader = new StreamReader(req.InputStream, Encoding.UTF8)) rec.Body = reader.ReadToEnd();
        foreach (var pair in rec.RawQuery.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            var k = WebUtility.UrlDecode(eq < 0 ? pair : pair[..eq]);
            var v = eq < 0 ? "" : WebUtility.UrlDecode(pair[(eq + 1)..]);
            rec.Query[k] = v;
        }
        if (rec.Method == "GET" || rec.Method == "HEAD")
        {
            var obj = new JsonObject();
            foreach (var kv in rec.Query) obj[kv.Key] = kv.Value;
            rec.Payload = obj;
            rec.RequestDataText = rec.Query.GetValueOrDefault("request_data");
            rec.Hash = rec.Query.GetValueOrDefault("request_data_hash");
            rec.PlayerId = rec.Query.GetValueOrDefault("auth_player_id");
        }
        else
        {
            try { rec.Payload = JsonNode.Parse(rec.Body) as JsonObject; } catch { rec.Payload = null; }
            rec.RequestDataText = rec.Payload?["request_data"]?.GetValueKind() == JsonValueKind.String ? (string)rec.Payload["request_data"] : null;
            rec.Hash = rec.Payload?["request_data_hash"]?.GetValue<string>();
            rec.PlayerId = rec.Query.GetValueOrDefault("auth_player_id") ?? rec.Payload?["auth_player_id"]?.ToString();
        }
        rec.SignatureValid = true;
        if (rec.Hash != null)
        {
            var key = rec.PlayerId == null ? null : CreationKeyOf(rec.PlayerId);
            rec.SignatureValid = key != null && rec.RequestDataText != null && Hmac(key, rec.RequestDataText) == rec.Hash;
        }
        return rec;
    }

    public static string Hmac(string key, string message)
    {
        using var h = new HMACSHA256(Encoding.ASCII.GetBytes(key));
        return Convert.ToBase64String(h.ComputeHash(Encoding.ASCII.GetBytes(message)));
    }

    void Answer(HttpListenerContext ctx, Received rec, Mode mode)
    {
        var res = ctx.Response;
        switch (mode)
        {
            case Mode.Drop:
                // Announcing a body and closing before it makes the client see a broken connection.
                try
                {
                    res.ContentLength64 = 1000;
                    res.OutputStream.Write(new byte[1]);
                    res.OutputStream.Flush();
                }
                catch { }
                res.Abort();
                return;
            case Mode.RedirectElsewhere:
                res.RedirectLocation = RedirectLocation;
                Write(res, 307, "");
                return;
            case Mode.EndlessBody:
            case Mode.GzipBomb:
                OversizedBody.Write(res, mode == Mode.GzipBomb);
                return;
            case Mode.Status202: Write(res, 202, ""); return;
            case Mode.Status421: Write(res, 421, ""); return;
            case Mode.Status423: Write(res, 423, ""); return;
            case Mode.Status426: Write(res, 426, ""); return;
            case Mode.Status428: Write(res, 428, ""); return;
            case Mode.Status503: Write(res, 503, ""); return;
            case Mode.FailureBody:
                Write(res, FailureStatus, new JsonObject { ["status"] = FailureStatus, ["message"] = FailureMessage }.ToJsonString());
                return;
            case Mode.NotJson:
                Write(res, NotJsonStatus, "<html>bad gateway</html>");
                return;
            case Mode.NeitherMessageNorResponse:
                Write(res, 200, "{\"something\":1}");
                return;
            case Mode.NoStatusOrResources:
                Write(res, 200, Wrap(new JsonObject { ["time"] = Now() }));
                return;
            case Mode.EnvelopeWithoutCode:
                Write(res, 200, Wrap(new JsonObject { ["status"] = new JsonObject { ["message"] = "no code" }, ["resources"] = new JsonObject(), ["time"] = Now() }));
                return;
            case Mode.EnvelopeCode0:
                Write(res, 200, Envelope(0, "nothing", new JsonObject()));
                return;
            case Mode.EnvelopeCode:
                Write(res, EnvelopeHttpStatus, Envelope(EnvelopeCodeValue, "coded", Resources(rec)));
                return;
            case Mode.DropMidAnswer:
                var (_, text) = NormalAnswer(rec);
                try
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    res.StatusCode = 200;
                    res.ContentLength64 = bytes.Length;
                    res.OutputStream.Write(bytes, 0, bytes.Length / 2);
                    res.OutputStream.Flush();
                }
                catch { }
                res.Abort();
                return;
        }
        var (status, body) = NormalAnswer(rec);
        Write(res, status, body);
    }

    /// <summary>The answer of a request in the normal mode; making it does the request's work.</summary>
    (int status, string body) NormalAnswer(Received rec)
    {
        if (rec.Hash != null && !rec.SignatureValid)
            return (401, new JsonObject { ["status"] = 401, ["message"] = "bad signature" }.ToJsonString());
        var resources = Resources(rec);
        return (200, Envelope(rec.Method == "POST" && rec.Path == "users" ? 201 : 200, "ok", resources));
    }

    long Now() => Clock() + ClockSkewMs;

    JsonObject Resources(Received rec)
    {
        var resources = new JsonObject { ["hits"] = new JsonObject(), ["order"] = new JsonArray(), ["helper_objects"] = new JsonObject() };
        if (rec.Method == "POST" && rec.Path == "users")
        {
            var pid = "p" + Interlocked.Increment(ref m_nextPlayer).ToString("D4");
            var key = CreationKeyFor(pid);
            m_creationKeys[pid] = key;
            ((JsonObject)resources["hits"])[pid] = Player(pid);
            if (!EmptyOrderOnCreate) ((JsonArray)resources["order"]).Add(pid);
            if (CreationKeyInExtraData) resources["extra_data"] = new JsonObject { ["creation_key"] = key };
            else resources["creation_key"] = key;
        }
        else if (rec.Path.StartsWith("users/"))
        {
            var pid = rec.Path["users/".Length..];
            var fields = m_playerFields.GetOrAdd(pid, _ => new JsonObject());
            if (rec.Method == "PUT" && rec.Args != null)
                lock (fields)
                    foreach (var key in new[] { "advertising_id", "push_notification_token" })
                        if (rec.Args[key] != null) fields[key] = rec.Args[key].DeepClone();
            var player = Player(pid);
            lock (fields)
                foreach (var (key, value) in fields) player[key] = value?.DeepClone();
            ((JsonObject)resources["hits"])[pid] = player;
            ((JsonArray)resources["order"]).Add(pid);
        }
        else if (rec.Path == "games-settings")
        {
            var settings = SettingsGroups?.DeepClone() as JsonObject ?? new JsonObject();
            settings["object_type"] = "game";
            settings["object_id"] = "settings";
            settings["gameID"] = GameId;
            settings["updated_on"] = SettingsUpdatedOn;
            ((JsonObject)resources["helper_objects"])["settings"] = settings;
        }
        else if (Routes?.Invoke(rec) is JsonObject routed)
        {
            resources = routed;
        }
        else
        {
            long n = Interlocked.Increment(ref m_nextDocTime);
            var id = "doc" + n;
            if (DocumentIdsByPath)
            {
                n = 1000 + m_documentsByPath.AddOrUpdate(rec.Method + " " + rec.Path, 1, (_, c) => c + 1);
                id = "doc-" + rec.Method.ToLowerInvariant() + "-" + rec.Path.Replace('/', '-') + "-" + (n - 1000);
            }
            ((JsonObject)resources["hits"])[id] = new JsonObject
            {
                ["object_type"] = "mutation_history_data",
                ["object_id"] = id,
                ["updated_on"] = n,
                ["current_mutation_index"] = 1,
            };
            ((JsonArray)resources["order"]).Add(id);
        }
        if (FreezeRequests || SegmentIds != null)
        {
            var extra = resources["extra_data"] as JsonObject ?? new JsonObject();
            if (FreezeRequests) extra["freeze_requests"] = true;
            if (SegmentIds != null) extra["segment_ids"] = new JsonArray(SegmentIds.Select(s => (JsonNode)s).ToArray());
            resources["extra_data"] = extra;
        }
        return resources;
    }

    static JsonObject Player(string pid) => new()
    {
        ["object_type"] = "player",
        ["object_id"] = pid,
        ["created_on"] = 100,
        ["updated_on"] = 100,
        ["country"] = "GB",
        ["player_type"] = "regular_player",
    };

    string Envelope(long code, string message, JsonObject resources) =>
        Wrap(new JsonObject { ["status"] = new JsonObject { ["code"] = code, ["message"] = message }, ["resources"] = resources, ["time"] = Now() });

    static string Wrap(JsonObject inner) => new JsonObject { ["response"] = inner.ToJsonString() }.ToJsonString();

    static void Write(HttpListenerResponse res, int status, string body)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            res.StatusCode = status;
            res.ContentType = "application/json";
            res.ContentLength64 = bytes.Length;
            res.OutputStream.Write(bytes);
            res.Close();
        }
        catch
        {
            try { res.Abort(); } catch { }
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        try { m_listener.Stop(); m_listener.Close(); } catch { }
    }
}
