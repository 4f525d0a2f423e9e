namespace TLCore.Utils;

/// <summary>Answers a request for the advertising id.</summary>
public delegate void AdvertisingIdCallback(string id, bool isTrackingAllowed);
