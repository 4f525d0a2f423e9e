namespace TLServer.Server;

/// <summary>The editor asset listing the device-side A/B tests.</summary>
public class ClientABTestScriptable
{
    public List<ClientABTest> clientABTests = new();
}
