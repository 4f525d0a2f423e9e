/*
 * Exercises the HTTP request and response wrapper: first header and body handling without a
 * network, then sends that finish through the main loop. Every test gets its own BackendHost,
 * which supplies the fake server and the loop; callbacks are collected in a list while the test
 * thread pumps that loop. The stall test also counts open connections, to show that a cancelled
 * send is closed.
 */
using Engine;

namespace Hoplark.Tests.Backend;

[Collection("Global state")]
public class HttpWrapperTests : IDisposable
{
    readonly BackendHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Headers_are_lower_cased_and_trimmed_and_read_first_or_last()
    {
        var request = new HTTP.Request("POST", "http://x/", new Dictionary<string, object> { ["a"] = 1 });
        // A request built with a body carries its content type before any header is added.
        Assert.Equal(new[] { "content-type: application/json" }, request.GetHeaders());
        request.AddHeader("  X-Thing ", " one ");
        request.AddHeader("x-thing", "two");
        // Both values are kept under one name; a request answers with the first, and a response,
        // further down, with the last. An absent header reads as an empty string, not null.
        Assert.Equal("one", request.GetHeader("X-THING"));
        Assert.Equal("", request.GetHeader("absent"));
        var response = new HTTP.Response(request);
        response.AddHeader("X-Thing", "one");
        response.AddHeader("x-thing ", "two");
        Assert.Equal("two", response.GetHeader("x-thing"));
        Assert.Empty(response.GetHeaders("absent"));
        Assert.Equal("{\"a\":1}", System.Text.Encoding.UTF8.GetString(request.m_bodyRaw));
    }

    [Fact]
    public void Requests_complete_on_the_main_thread_with_status_text_and_message()
    {
        var main = Environment.CurrentManagedThreadId;
        var done = new List<(int status, string text, string message, int thread)>();
        new HTTP.Request("GET", m_host.Fake.BaseUrl + "nothing").Send(r => done.Add((r.response.status, r.response.Text, r.response.message, Environment.CurrentManagedThreadId)));
        new HTTP.Request("GET", "http://127.0.0.1:1/unreachable").Send(r => done.Add((r.response.status, r.response.Text, r.response.message, Environment.CurrentManagedThreadId)));
        Assert.True(m_host.PumpUntil(() => done.Count == 2));
        Assert.All(done, d => Assert.Equal(main, d.thread));
        // The two sends may finish in either order, so they are told apart by status: 0 means that
        // no HTTP answer arrived.
        var ok = done.Single(d => d.status != 0);
        Assert.Equal(200, ok.status);
        Assert.Contains("response", ok.text);
        Assert.Equal("OK", ok.message);
        var failed = done.Single(d => d.status == 0);
        Assert.Equal("", failed.text);
        Assert.NotEqual("OK", failed.message);
        Assert.NotNull(SceneObject.Find(HTTP.ResponseCallbackDispatcher.OBJECT_NAME));
    }

    [Theory]
    [InlineData(FakeBackend.Mode.NoAnswer)]
    [InlineData(FakeBackend.Mode.Late)]
    public void A_send_unanswered_at_its_stall_limit_is_cancelled_and_completes_once_as_no_answer(FakeBackend.Mode stall)
    {
        m_host.Fake.Script(stall, 1, "held");
        // The counter is static, so the test compares with its value beforehand rather than with
        // zero.
        int baseline = Engine.Net.WebRequest.OpenCount;
        var done = new List<(int status, string text, string message)>();
        var request = new HTTP.Request("GET", m_host.Fake.BaseUrl + "held") { stallLimitSeconds = 2 };
        request.Send(r => done.Add((r.response.status, r.response.Text, r.response.message)));
        Assert.True(m_host.PumpUntil(() => m_host.Fake.HeldCount("held") == 1));
        // 1.9 s stays under the limit of 2 s, so the send must still be open; the further 0.2 s
        // brings it to at least 2.1 s and over the limit.
        m_host.Loop.StepSeconds(1.9);
        Assert.Empty(done);
        Assert.Equal(baseline + 1, Engine.Net.WebRequest.OpenCount);

        m_host.Loop.StepSeconds(0.2);
        Assert.True(m_host.PumpUntil(() => done.Count > 0));
        Assert.Equal((0, "", Engine.Net.WebRequest.TimeoutError), Assert.Single(done));
        Assert.True(request.Stalled);
        Assert.True(m_host.PumpUntil(() => Engine.Net.WebRequest.OpenCount == baseline));   // the connection is closed

        m_host.Fake.ReleaseHeld();   // the answer comes too late to reach anyone
        // Pumping on gives a second callback the chance to show itself; the response must also
        // keep its empty text and status 0.
        m_host.PumpFor(0.3);
        Assert.Single(done);
        Assert.Equal(0, request.response.status);
        Assert.Equal("", request.response.Text);
    }
}
