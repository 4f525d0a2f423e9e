namespace TLServer.Server;

/// <summary>One device-side A/B test with weighted groups, in editor order.</summary>
[Serializable]
public class ClientABTest
{
    public bool assignPlayers = true;
    public string corvaneID;
    public List<ClientABTestGroup> groups = new();
}
