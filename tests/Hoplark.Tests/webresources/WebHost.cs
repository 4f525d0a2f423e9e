using System.Diagnostics;
using Hoplark.Tests.Foundation;
using TLCore.WebResources;

namespace Hoplark.Tests.WebResources;

/// <summary>A fresh engine and data folder, a content server of our own, and a pump that steps frames while HTTP runs.</summary>
public sealed class WebHost : IDisposable
{
    public TestHost Host { get; } = TestHost.Start();
    public FakeContentServer Server { get; } = new();

    public WebHost() => WebResourcesManager.ContentServerUrl = Server.BaseUrl;

    public WebResourcesManager NewManager()
    {
        var manager = new WebResourcesManager();
        manager.LoadListFromDisk();
        return manager;
    }

    /// <summary>Steps frames of 1/60 s, sleeping a little between them, until the condition holds (at most 10 s of wall time).</summary>
    public bool PumpUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 10)
        {
            if (condition()) return true;
            Thread.Sleep(1);
            Host.Loop.Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Server.Dispose();
        Host.Dispose();
    }
}

/// <summary>Notes every caching report.</summary>
public sealed class Reports : WebResourcesManager.IDelegate
{
    public readonly List<(string id, bool ok)> Heard = new();
    public void GetWebResourceCacheFinished(string resourceId, bool succeeded) => Heard.Add((resourceId, succeeded));
}
