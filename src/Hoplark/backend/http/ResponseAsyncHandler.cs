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
        // Answer, transport error or abort alike end the wait.
        yield return call;
        action?.Invoke();
    }
}
