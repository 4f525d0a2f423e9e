/*
 * Fills fields through the keys bound in AddMappings, and a received key reaches a field only by
 * such a binding. The stream name and the two cognito fields have none, so parsing leaves them
 * alone.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>The analytics batching: on or off, batch size, collection URL, debug events.</summary>
public partial class FirehoseSettings : ServerObjectBase
{
    public bool enabled;
    public int countToSend;
    public string streamName;
    public string cognitoIdentityPoolID;
    public string cognitoRegion;
    public string apiEndPoint;
    public bool debugMode;

    protected override void AddMappings()
    {
        AddMapping("enabled", nameof(enabled), false);
        AddMapping("countToSend", nameof(countToSend), false);
        AddMapping("apiEndPoint", nameof(apiEndPoint), false);
        AddMapping("debugMode", nameof(debugMode), false);
    }
}
