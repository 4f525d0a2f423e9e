namespace Vendors.Attribution;

/// <summary>One in-app event the SDK was asked to send, with its text values as given.</summary>
public sealed record AttributionInAppEvent(string Name, IReadOnlyDictionary<string, string> Values);
