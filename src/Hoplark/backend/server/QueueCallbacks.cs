namespace TLServer.Server;

/// <summary>One caller's callbacks on a queued request; any of them may be absent.</summary>
public sealed class QueueCallbacks
{
    public Action<ProgressDetail> progress;
    public Action<ResponseObjectHandler> finished;
    public Action<Dictionary<string, object>> error;
    public Action<ResponseObjectHandler> cache;
    public string group;

    /// <summary>This caller has had its one answer: the network's, an error, or the response time-out.</summary>
    internal bool answered;
}
