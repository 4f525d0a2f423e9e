using TLCore.Utils;
using TLServer.Requests;

namespace TLServer.Server;

/// <summary>One queued request with its callers.</summary>
public sealed class QueueItem
{
    public long creationTimeStamp = TimeUtils.GetEpochTimeMills();
    public QueueStatus status;
    public string uri;
    public Request request;
    public ServerObjectBase dependantObject;
    public float responseTimeout;
    public long cacheTimeout;
    public bool sessionAvailable;
    public int timeoutRetryCount;
    public bool showPopupForErrors;
    public string cacheKey;
    public Dictionary<string, object> options = new();
    public bool ditchRequestIfCanceled;
    public int numRetries;
    public List<QueueCallbacks> callbacks = new();
    public object timeoutCoroutine;

    /// <summary>Sends without an answer in a row; sets the back-off before the next send.</summary>
    internal int unansweredSends;
    /// <summary>Real time (s) before which a repeat is not sent again.</summary>
    internal double notBeforeRealTime;
    /// <summary>Counts sends, so that a late time-out of an earlier send is ignored.</summary>
    internal int sendCount;
    /// <summary>The send that is out, if any: one at a time, so an item holds at most one connection.</summary>
    internal HTTP.Request http;
    /// <summary>An answer (success or error) was taken; a later completion of another send is ignored.</summary>
    internal bool answerTaken;

    public QueueItem(string uri, Request request, ServerObjectBase dependantObject = null)
    {
        this.uri = uri;
        this.request = request;
        this.dependantObject = dependantObject;
    }

    /// <summary>FINISHED, ERROR, CANCELED or TIMEOUT.</summary>
    public bool IsDone => status is QueueStatus.FINISHED or QueueStatus.ERROR or QueueStatus.CANCELED or QueueStatus.TIMEOUT;

    /// <summary>Kept with the cache file while not done, and sent again at the next start.</summary>
    internal bool KeptForResend => request != null && (request.retryRequestFromDisk || request.saveRequestOnExit);
}
