namespace Engine.Net;

/// <summary>How the device reaches the internet, as the phone reports it.</summary>
public enum Reachability
{
    NotReachable,
    /// <summary>Through a mobile data network.</summary>
    ViaCarrier,
    /// <summary>Through Wi-Fi or a wired network.</summary>
    ViaLocalNetwork,
}
