using System.Collections;
using Engine;
using TLServer.Server;

namespace HTTP;

/// <summary>Runs a request as a waiting routine and reports when the engine says it is done.</summary>
public class ResponseAsyncHandler
{
    Request m_request;

    public void Send(Request request, Action action)
    {
        m_request = request;
        BackendPlatform.StartRoutine(Run(action));
    }

    IEnumerator Run(Action action)
    {
        var call = m_request.webRequest;
        call.Send();
        double limit = m_request.stallLimitSeconds;
        double start = BackendPlatform.RealTime;
        // Answer, transport error or abort alike end the wait; a stalled send is cancelled at the limit.
        while (!call.IsDone)
        {
            if (limit > 0 && BackendPlatform.RealTime - start >= limit)
            {
                m_request.Cancel();
                yield return call;
                break;
            }
            yield return null;
        }
        action?.Invoke();
    }
}
