/*
 * Exercises web requests end to end against small local servers: success, error statuses, dropped
 * connections, size caps, abort and time-out. The transfer goes on in the background, but
 * completion is delivered only when the loop steps, so most tests send and then call
 * StepUntilDone. Waits are bounded by a real stopwatch so that a broken request fails the test
 * instead of hanging it. Where a test must hold a response open, its server awaits a task that the
 * test completes later.
 */
using System.Diagnostics;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Net;

namespace Platform.Tests.Net;

public sealed class WebRequestTests
{
    /// <summary>Steps frames until the request is done; the bound only stops a broken test from hanging.</summary>
    internal static void StepUntilDone(EngineLoop loop, WebRequest r)
    {
        var bound = Stopwatch.StartNew();
        while (!r.IsDone && bound.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Completion is delivered inside a step; the short sleep after it gives the network
            // threads time to get there.
            loop.Step();
            Thread.Sleep(1);
        }
        Assert.True(r.IsDone, "the request never completed");
    }

    [Fact]
    public void A_get_carries_its_headers_and_completes_on_the_main_thread_in_a_later_frame()
    {
        using var server = new TestHttpServer((req, s) => TestHttpServer.Respond(s, 200, "hello " + req.Headers["X-Token"], "X-Answer: yes"));
        var loop = new EngineLoop(new ManualClock());
        int mainThread = Environment.CurrentManagedThreadId;
        int completedThread = -1, completedFrame = -1, callbacks = 0;

        var r = WebRequest.Get(server.Url + "path?q=1");
        r.SetHeader("X-Token", "abc");
        r.AddHeader("X-Multi", "one");
        r.AddHeader("X-Multi", "two");
        // Taken before Send, so the callback's frame can be shown to be a later one.
        int sentFrame = loop.Time.FrameCount;
        r.Send(done =>
        {
            callbacks++;
            completedThread = Environment.CurrentManagedThreadId;
            completedFrame = loop.Time.FrameCount;
            Assert.True(done.IsDone);
        });
        // No step has run since Send, so this holds however quickly the server answers.
        Assert.False(r.IsDone);
        StepUntilDone(loop, r);

        Assert.Equal(1, callbacks);
        Assert.Equal(mainThread, completedThread);
        Assert.True(completedFrame > sentFrame);
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(200, r.StatusCode);
        Assert.Null(r.Error);
        Assert.Equal("hello abc", r.Text);
        // "hello abc" is nine bytes.
        Assert.Equal(9, r.BytesDownloaded);
        // The server sent "X-Answer"; response headers are looked up without regard to case.
        Assert.Equal("yes", r.GetResponseHeader("x-answer"));
        var got = Assert.Single(server.Requests);
        Assert.Equal("GET", got.Method);
        Assert.Equal("/path?q=1", got.Path);
        // The test server joins repeated headers with a comma, so this shows that AddHeader kept
        // both values in order.
        Assert.Equal("one, two", got.Headers["X-Multi"]);
    }

    [Fact]
    public void A_post_sends_its_raw_body_and_content_type()
    {
        using var server = new TestHttpServer((req, s) => TestHttpServer.Respond(s, 201, req.BodyText.ToUpperInvariant()));
        var loop = new EngineLoop(new ManualClock());
        // The accented letter takes two bytes in UTF-8, so comparing raw bytes below also checks
        // the encoding and the length.
        var body = "{\"name\":\"é\",\"n\":1}";

        var r = WebRequest.Post(server.Url + "items", body).Send();
        StepUntilDone(loop, r);

        Assert.Equal(201, r.StatusCode);
        Assert.Equal(body.ToUpperInvariant(), r.Text);
        var got = Assert.Single(server.Requests);
        Assert.Equal("POST", got.Method);
        Assert.Equal(Encoding.UTF8.GetBytes(body), got.Body);
        // The test sets no content type; Post supplies this one.
        Assert.Equal("application/json", got.Headers["Content-Type"]);
    }

    /// <summary>
    /// Statuses 404, 500 and 503 are protocol errors, yet their status still arrives, and so does
    /// the body where there is one. That sets them apart from connection errors, which leave the
    /// status at 0.
    /// </summary>
    [Theory]
    [InlineData("PUT", 200, WebRequestResult.Success)]
    [InlineData("GET", 204, WebRequestResult.Success)]
    [InlineData("DELETE", 404, WebRequestResult.ProtocolError)]
    [InlineData("GET", 500, WebRequestResult.ProtocolError)]
    [InlineData("HEAD", 503, WebRequestResult.ProtocolError)]
    public void The_status_and_the_body_of_every_answer_arrive(string method, int status, WebRequestResult result)
    {
        // HTTP allows no body in a 204 answer or in an answer to HEAD, so none is written for
        // them.
        using var server = new TestHttpServer((req, s) => TestHttpServer.Respond(s, status, status == 204 || req.Method == "HEAD" ? "" : "reason"));
        var loop = new EngineLoop(new ManualClock());

        var r = new WebRequest(server.Url, method).Send();
        StepUntilDone(loop, r);

        Assert.Equal(method, Assert.Single(server.Requests).Method);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(result, r.Result);
        Assert.Equal(result == WebRequestResult.ProtocolError, r.Error != null);
        if (status is 404 or 500) Assert.Equal("reason", r.Text);
    }

    [Fact]
    public void A_dropped_connection_is_a_failure_with_no_partial_body()
    {
        // Announces 100 bytes, sends ten and returns, whereupon the server closes the connection.
        using var cutBody = new TestHttpServer(async (req, s) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly ten b"));
            await s.FlushAsync();
        });
        // Returns without writing, so the client sees the connection close before any status line.
        using var noAnswer = new TestHttpServer((req, s) => Task.CompletedTask);
        var loop = new EngineLoop(new ManualClock());

        var cut = WebRequest.Get(cutBody.Url).Send();
        var none = WebRequest.Get(noAnswer.Url).Send();
        StepUntilDone(loop, cut);
        StepUntilDone(loop, none);

        foreach (var r in new[] { cut, none })
        {
            Assert.Equal(WebRequestResult.ConnectionError, r.Result);
            // The status is 0 even for the cut response, which had already delivered a 200.
            Assert.Equal(0, r.StatusCode);
            Assert.False(string.IsNullOrEmpty(r.Error));
            Assert.Equal("", r.Text);
        }
        // The byte count keeps what arrived, although the text was discarded.
        Assert.Equal(10, cut.BytesDownloaded);
    }

    /// <summary>
    /// The body inflates to 4 MiB. A cap of 1 MiB fails it, and a cap of exactly 4 MiB lets it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(1024 * 1024, false)]
    [InlineData(4 * 1024 * 1024, true)]
    public void A_compressed_answer_is_bounded_by_its_inflated_size(long maxBodyBytes, bool whole)
    {
        const int inflated = 4 * 1024 * 1024;
        var packed = new MemoryStream();
        // The gzip stream must be closed before the bytes are used, because closing writes the
        // last block and the trailer; leaveOpen keeps the memory stream readable.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            gzip.Write(new byte[inflated]);
        using var server = new TestHttpServer(async (req, s) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {packed.Length}\r\nConnection: close\r\n\r\n"));
            await s.WriteAsync(packed.ToArray());
            await s.FlushAsync();
        });
        var loop = new EngineLoop(new ManualClock());
        var request = WebRequest.Get(server.Url);
        request.MaxBodyBytes = maxBodyBytes;
        request.Send();
        StepUntilDone(loop, request);

        // Confirms the premise: the packed size is far below both caps, so only the inflated size
        // can trip one.
        Assert.True(packed.Length < 64 * 1024);
        Assert.Equal(whole ? WebRequestResult.Success : WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(whole ? inflated : 0, request.Data.Length);
    }

    [Fact]
    public void A_closed_port_a_bad_address_and_a_bad_method_fail_without_throwing()
    {
        // Opening and closing a listener yields a port number on which nothing is listening any
        // more.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var loop = new EngineLoop(new ManualClock());

        var requests = new[]
        {
            WebRequest.Get($"http://127.0.0.1:{port}/"),
            WebRequest.Get("not a url"),
            WebRequest.Get("file:///etc/passwd"),
            new WebRequest($"http://127.0.0.1:{port}/", "BAD METHOD"),
        };
        var bad = WebRequest.Get($"http://127.0.0.1:{port}/");
        // The line break would begin a second header, so the request has to fail and not send it.
        bad.SetHeader("X-Injected", "a\r\nX-Evil: 1");
        // All are sent before any is awaited: Send must not throw even for an unusable address,
        // method or header, and the failure arrives through the result.
        foreach (var r in requests.Append(bad)) r.Send();
        foreach (var r in requests.Append(bad))
        {
            StepUntilDone(loop, r);
            Assert.Equal(WebRequestResult.ConnectionError, r.Result);
            Assert.Equal(0, r.StatusCode);
            Assert.False(string.IsNullOrEmpty(r.Error));
        }
    }

    [Fact]
    public void Abort_stops_a_waiting_request_and_reports_it_in_a_later_frame()
    {
        // Holds the server's answer open, so the request cannot finish before it is aborted.
        var release = new TaskCompletionSource();
        using var server = new TestHttpServer(async (req, s) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2000\r\n\r\n" + new string('x', 700)));
            await s.FlushAsync();
            await release.Task;
        });
        var loop = new EngineLoop(new ManualClock());

        var r = WebRequest.Get(server.Url).Send();
        // Received bytes are counted without a step, so this wait only sleeps. Not stepping also
        // keeps the request from completing.
        var bound = Stopwatch.StartNew();
        while (r.BytesDownloaded < 700 && bound.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
        Assert.Equal(700, r.BytesDownloaded);
        // 700 of 2000 announced bytes is 0.35.
        Assert.InRange(r.DownloadProgress, 0.34f, 0.36f);
        // Response headers can be read while the body is still arriving.
        Assert.Equal("2000", r.GetResponseHeader("content-length"));
        Assert.False(r.IsDone);

        r.Abort();
        // Abort does not complete the request on the spot; the next steps deliver the outcome.
        Assert.False(r.IsDone);
        StepUntilDone(loop, r);
        release.SetResult();

        Assert.Equal(WebRequestResult.Aborted, r.Result);
        Assert.Equal(WebRequest.AbortedError, r.Error);
        // The 700 bytes already received are not handed out as text.
        Assert.Equal("", r.Text);

        // An abort before Send is remembered: the request still completes through the loop, as
        // aborted.
        var early = WebRequest.Get(server.Url);
        early.Abort();
        early.Send();
        StepUntilDone(loop, early);
        Assert.Equal(WebRequestResult.Aborted, early.Result);
    }

    [Fact]
    public void A_request_past_its_time_out_fails_with_the_time_out_text()
    {
        // The server answers nothing until released, which happens only after the request has
        // timed out.
        var release = new TaskCompletionSource();
        using var server = new TestHttpServer(async (req, s) => await release.Task);
        var loop = new EngineLoop(new ManualClock());

        var r = WebRequest.Get(server.Url);
        r.TimeoutSeconds = 1;
        r.Send();
        StepUntilDone(loop, r);
        release.SetResult();

        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal(WebRequest.TimeoutError, r.Error);
        Assert.Equal(0, r.StatusCode);
    }

    /// <summary>
    /// Yields the request itself from a routine, which then resumes only when the request is done,
    /// so Text can be read straight after the yield.
    /// </summary>
    sealed class Fetcher : Component
    {
        public string Url;
        public string Result;
        public int ResumedFrame = -1;

        protected internal override void OnStart() => StartRoutine(Fetch());

        System.Collections.IEnumerator Fetch()
        {
            var r = WebRequest.Get(Url).Send();
            yield return r;
            Result = r.Text;
            ResumedFrame = EngineLoop.Current.Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_waits_on_a_request_and_resumes_once_it_is_done()
    {
        using var server = new TestHttpServer((req, s) => TestHttpServer.Respond(s, 200, "from routine"));
        var loop = new EngineLoop(new ManualClock());
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
        // Setting this after AddComponent is early enough, because OnStart does not run before the
        // first step.
        fetcher.Url = server.Url;

        var bound = Stopwatch.StartNew();
        // The request is local to the routine, so the test watches the component's result instead
        // of IsDone.
        while (fetcher.Result == null && bound.Elapsed < TimeSpan.FromSeconds(20))
        {
            loop.Step();
            Thread.Sleep(1);
        }

        Assert.Equal("from routine", fetcher.Result);
        // The request goes out in the first frame at the earliest, so the routine must resume in a
        // later one.
        Assert.True(fetcher.ResumedFrame > 1);
    }

    [Fact]
    public void Requests_finished_together_complete_in_finishing_order_in_one_frame()
    {
        using var server = new TestHttpServer((req, s) => TestHttpServer.Respond(s, 200, req.Path));
        var loop = new EngineLoop(new ManualClock());
        var order = new List<string>();
        var frames = new HashSet<int>();

        var requests = Enumerable.Range(0, 5).Select(i => WebRequest.Get(server.Url + i)).ToArray();
        // Each callback notes its response path and its frame. They run on the main thread during
        // a step, so the plain list and set need no lock.
        foreach (var r in requests) r.Send(d => { order.Add(d.Text); frames.Add(loop.Time.FrameCount); });
        // Nothing is delivered until the main thread steps, so all five land in the next frame.
        var bound = Stopwatch.StartNew();
        while (loop.Dispatcher.PendingCount < 5 && bound.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
        // Five completions are now waiting in the dispatcher, and this single step delivers them
        // together.
        loop.Step();

        Assert.Equal(5, order.Count);
        Assert.Single(frames);
        // Which request finishes first can vary, so the test looks for five different answers, not
        // a fixed sequence.
        Assert.Equal(5, order.Distinct().Count());
    }

    [Theory]
    [InlineData(true, 100, false)]  // an announced length over the cap fails before the body is read
    [InlineData(false, 100, false)] // an unannounced body fails as soon as the count passes the cap
    [InlineData(false, 50, true)]   // exactly the cap is taken
    public void A_body_longer_than_the_cap_fails_and_delivers_nothing(bool announced, int length, bool taken)
    {
        var body = new string('x', length);
        using var server = new TestHttpServer(async (_, s) =>
        {
            if (announced)
            {
                await TestHttpServer.Respond(s, 200, body);
                return;
            }
            // With no Content-Length the body ends when the connection closes, so the client can
            // find the size only by counting.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + body));
            await s.FlushAsync();
        });
        var loop = new EngineLoop(new ManualClock());
        var r = new WebRequest(server.Url + "big") { MaxResponseBytes = 50 }.Send();
        StepUntilDone(loop, r);

        if (taken)
        {
            Assert.Null(r.Error);
            // The cap is inclusive: 50 bytes pass with a limit of 50.
            Assert.Equal(50, r.Data.Length);
        }
        else
        {
            Assert.Equal(WebRequest.TooLargeError, r.Error);
            // An over-long body yields no data at all, not its first 50 bytes.
            Assert.Empty(r.Data);
        }
    }
}
