using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Hoplark.Tests.WebResources;

/// <summary>A content server of our own on 127.0.0.1: serves set bodies by path, counts requests, can hold answers.</summary>
public sealed class FakeContentServer : IDisposable
{
    readonly HttpListener m_listener = new();
    readonly ConcurrentDictionary<string, (int status, byte[] body)> m_files = new();
    readonly ConcurrentDictionary<string, int> m_hits = new();
    readonly ManualResetEventSlim m_release = new(true);

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public FakeContentServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        m_listener.Prefixes.Add(BaseUrl);
        m_listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>When set, the body of any path that was not served by name.</summary>
    public byte[] AnyPathBody;

    /// <summary>When set, answers send their headers and the first kilobyte, then wait for it before the rest.</summary>
    public readonly ManualResetEventSlim BodyGate = new(true);

    public void Serve(string path, byte[] body, int status = 200) => m_files[path] = (status, body);

    readonly ConcurrentDictionary<string, string> m_redirects = new();
    readonly ConcurrentDictionary<string, bool> m_oversized = new();

    /// <summary>The path answers 302 with this location.</summary>
    public void Redirect(string path, string location) => m_redirects[path] = location;

    /// <summary>The path answers a body that never ends, or a small gzip one that inflates past any bound.</summary>
    public void ServeOversized(string path, bool gzipBomb) => m_oversized[path] = gzipBomb;

    /// <summary>Answers wait until <see cref="Release"/>.</summary>
    public void Hold() => m_release.Reset();
    public void Release() => m_release.Set();

    public int Hits(string path) => m_hits.GetValueOrDefault(path);

    async Task Loop()
    {
        while (m_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await m_listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    void Answer(HttpListenerContext ctx)
    {
        try
        {
            var path = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath.TrimStart('/'));
            m_hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            m_release.Wait(TimeSpan.FromSeconds(20));
            if (m_redirects.TryGetValue(path, out var location))
            {
                ctx.Response.StatusCode = 302;
                ctx.Response.RedirectLocation = location;
                ctx.Response.ContentLength64 = 0;
                ctx.Response.Close();
                return;
            }
            if (m_oversized.TryGetValue(path, out bool bomb))
            {
                Backend.OversizedBody.Write(ctx.Response, bomb);
                return;
            }
            var (status, body) = m_files.TryGetValue(path, out var f) ? f
                : AnyPathBody != null ? (200, AnyPathBody) : (404, "missing"u8.ToArray());
            ctx.Response.StatusCode = status;
            ctx.Response.ContentLength64 = body.Length;
            int head = Math.Min(1024, body.Length);
            ctx.Response.OutputStream.Write(body, 0, head);
            ctx.Response.OutputStream.Flush();
            BodyGate.Wait(TimeSpan.FromSeconds(20));
            ctx.Response.OutputStream.Write(body, head, body.Length - head);
            ctx.Response.Close();
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        m_release.Set();
        BodyGate.Set();
        try { m_listener.Stop(); m_listener.Close(); } catch (Exception) { }
    }
}
