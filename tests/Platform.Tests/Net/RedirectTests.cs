/*
 * Runs requests against local servers that answer with redirects and checks which hops are
 * followed and what each hop carries. Redirecting sends paths under "/from" elsewhere and echoes
 * what it receives on other paths, so the response text shows the method, body and header of the
 * final hop. A second server on its own port plays the foreign host, and its request list shows
 * whether anything reached it.
 */
using Engine;
using Engine.Net;

namespace Platform.Tests.Net;

/// <summary>Redirects are followed by the request itself, one hop at a time, each against the request's rule.</summary>
public sealed class RedirectTests
{
    static void StepUntilDone(EngineLoop loop, WebRequest r) => WebRequestTests.StepUntilDone(loop, r);

    /// <summary>
    /// The location is a function because a server's address is known only once it exists; it is
    /// called for each redirect. The echo is method, body and header parted by spaces, so "GET  x"
    /// with two spaces means an empty body.
    /// </summary>
    static TestHttpServer Redirecting(int status, Func<string> location) => new((req, s) =>
        req.Path.StartsWith("/from", StringComparison.Ordinal)
            ? TestHttpServer.Respond(s, status, "", "Location: " + location())
            : TestHttpServer.Respond(s, 200, req.Method + " " + req.BodyText + " " + (req.Headers.TryGetValue("X-Signed", out var v) ? v : "-")));

    [Theory]
    [InlineData(302, "POST", "GET  x")]     // a 302 after a POST goes on as a GET without the body
    [InlineData(303, "POST", "GET  x")]
    [InlineData(307, "POST", "POST body x")] // 307 and 308 keep the method and the body
    [InlineData(308, "PUT", "PUT body x")]
    public void A_redirect_on_the_same_host_is_followed_with_the_method_the_status_asks(int status, string method, string answer)
    {
        // Assigned null first so that the lambda may capture the variable. It is read only when a
        // request arrives, by which time it holds the server.
        TestHttpServer server = null;
        server = Redirecting(status, () => server!.Url + "to");
        using (server)
        {
            var loop = new EngineLoop(new ManualClock());
            var r = new WebRequest(server.Url + "from", method) { Body = "body"u8.ToArray() };
            r.SetHeader("X-Signed", "x");
            r.Send();
            StepUntilDone(loop, r);
            Assert.Null(r.Error);
            Assert.Equal(answer, r.Text);
        }
    }

    [Fact]
    public void A_request_without_a_rule_is_never_sent_to_another_host_or_port()
    {
        using var other = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 200, "elsewhere"));
        // Both servers share an address and differ only in port, which is enough to count as
        // another host. Status 307 would carry the signed body along.
        using var server = Redirecting(307, () => other.Url + "to");
        var loop = new EngineLoop(new ManualClock());
        var r = new WebRequest(server.Url + "from", "POST") { Body = "signed"u8.ToArray() };
        r.Send();
        StepUntilDone(loop, r);
        Assert.Equal(WebRequest.RedirectRefusedError, r.Error);
        // A refused redirect leaves no status, not even the 307 that was received.
        Assert.Equal(0, r.StatusCode);
        Assert.Empty(other.Requests);
    }

    [Fact]
    public void A_rule_is_asked_on_every_hop_and_headers_stay_with_the_first_host()
    {
        using var other = new TestHttpServer((req, s) => TestHttpServer.Respond(s, 200, req.Headers.TryGetValue("X-Signed", out var v) ? v : "-"));
        using var server = Redirecting(302, () => other.Url + "to");
        var loop = new EngineLoop(new ManualClock());
        var asked = new List<string>();
        var r = WebRequest.Get(server.Url + "from");
        r.SetHeader("X-Signed", "x");
        // The rule gets the full address of the next hop and is asked before that hop is sent.
        r.RedirectAllowed = next => { asked.Add(next.AbsoluteUri); return true; };
        r.Send();
        StepUntilDone(loop, r);
        Assert.Equal(new[] { other.Url + "to" }, asked);
        // The echo falls back to "-", so the header was dropped although the rule allowed the hop.
        Assert.Equal("-", r.Text);
    }

    [Fact]
    public void A_redirect_loop_stops_after_the_most_hops()
    {
        TestHttpServer server = null;
        server = new TestHttpServer((_, s) => TestHttpServer.Respond(s, 302, "", "Location: " + server!.Url + "again"));
        using (server)
        {
            var loop = new EngineLoop(new ManualClock());
            var r = WebRequest.Get(server.Url + "again").Send();
            StepUntilDone(loop, r);
            Assert.Equal(WebRequest.RedirectRefusedError, r.Error);
            // The first request is not itself a redirect, hence one more than the limit.
            Assert.Equal(WebRequest.MaxRedirects + 1, server.Requests.Count);
        }
    }
}
