/*
 * Accepts loopback connections in the background, parses one request from each, records it and
 * hands it to the test's answer function. The constructor starts listening and launches
 * AcceptLoop, which gives each client its own task, so an answer that waits does not hold up the
 * others. Requests are queued before they are answered, so a test that has seen a response can
 * also find its request. Dispose ends the accept loop but does not wait for answers still running.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>A small HTTP/1.1 server on 127.0.0.1 and a free port; each test says how it answers.</summary>
public sealed class TestHttpServer : IDisposable
{
    public sealed record Received(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back after Start.
    /// </summary>
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly Func<Received, Stream, Task> m_answer;
    readonly CancellationTokenSource m_stop = new();

    public TestHttpServer(Func<Received, Stream, Task> answer)
    {
        m_answer = answer;
        m_listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public ConcurrentQueue<Received> Requests { get; } = new();
    public string Url => $"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/";

    /// <summary>A whole answer with a status, a body and optional headers.</summary>
    public static async Task Respond(Stream s, int status, string body, params string[] headers)
    {
        // Content-Length counts bytes, not characters: "é" is two bytes in UTF-8.
        var bytes = Encoding.UTF8.GetBytes(body ?? "");
        var head = new StringBuilder($"HTTP/1.1 {status} {(HttpStatusCode)status}\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append($"Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await s.WriteAsync(bytes);
        await s.FlushAsync();
    }

    async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, and that ends
            // the loop.
            try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var request = await ReadRequest(stream);
                        Requests.Enqueue(request);
                        await m_answer(request, stream);
                    }
                    catch { /* the client went away */ }
                }
            });
        }
    }

    static async Task<Received> ReadRequest(Stream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads single bytes up to the blank line, so that no byte of the body is consumed with
        // the head.
        while (!(head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r'))
        {
            if (await s.ReadAsync(one) == 0) throw new IOException("closed");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            // A repeated header is joined in order of arrival: "one" then "two" becomes "one,
            // two".
            headers[name] = headers.TryGetValue(name, out var old) ? old + ", " + value : value;
        }
        // A request without Content-Length is taken to have an empty body.
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
        await s.ReadExactlyAsync(body);
        return new Received(first[0], first[1], headers, body);
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
