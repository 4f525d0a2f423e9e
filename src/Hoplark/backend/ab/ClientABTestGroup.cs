namespace TLServer.Server;

/// <summary>One group of a device-side A/B test: its stored identifier and its share.</summary>
[Serializable]
public class ClientABTestGroup
{
    public string clientID;
    public float weight;
}
