namespace TLServer.Server;

/// <summary>Progress of a request; carried by the callbacks record and never reported.</summary>
public sealed class ProgressDetail
{
    public string status;
    public float completion;
    public Dictionary<string, object> partialData;
}
