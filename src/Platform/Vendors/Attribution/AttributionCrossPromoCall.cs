namespace Vendors.Attribution;

/// <summary>One cross-promotion impression or click the SDK was asked to record.</summary>
public sealed record AttributionCrossPromoCall(string AppId, string Campaign, IReadOnlyDictionary<string, string> Parameters);
