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
        Assert.Equal(new[] { "content-type: application/json" }, request.GetHeaders());
        request.AddHeader("  X-Thing ", " one ");
        request.AddHeader("x-thing", "two");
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
        var ok = done.Single(d => d.status != 0);
        Assert.Equal(200, ok.status);
        Assert.Contains("response", ok.text);
        Assert.Equal("OK", ok.message);
        var failed = done.Single(d => d.status == 0);
        Assert.Equal("", failed.text);
        Assert.NotEqual("OK", failed.message);
        Assert.NotNull(SceneObject.Find(HTTP.ResponseCallbackDispatcher.OBJECT_NAME));
    }
}
