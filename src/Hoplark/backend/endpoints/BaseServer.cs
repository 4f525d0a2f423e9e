using System.Globalization;

namespace TLServer.Requests;

/// <summary>Base of the feature servers: each instance has its own request group id.</summary>
public class BaseServer
{
    static int s_instanceId;
    protected string m_requestGroupId;

    public BaseServer()
    {
        int id = Interlocked.Increment(ref s_instanceId) - 1;
        m_requestGroupId = GetType().FullName + id.ToString(CultureInfo.InvariantCulture);
    }

    public string GetRequestGroup() => m_requestGroupId;

    public void CancelRequests() { }

    /// <summary>Numbers start again from 0; for tests.</summary>
    internal static void ResetInstanceIds() => s_instanceId = 0;
}
