using Engine.Net;

namespace TLCore;

/// <summary>Whether the device reaches the internet at all.</summary>
public class NetworkSettings
{
    /// <summary>True when neither carrier data nor a local network reaches the internet.</summary>
    public virtual bool IsAirplaneMode() => Network.Reachability == Reachability.NotReachable;
}
