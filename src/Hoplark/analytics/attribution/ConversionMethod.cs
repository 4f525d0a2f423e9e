namespace TLAttribution.Attribution;

/// <summary>The metric a conversion value is computed from; the names are what analytics reports.</summary>
public enum ConversionMethod
{
    REVENUE = 0,
    IMPRESSION = 1,
    SESSION = 2,
    SESSION_TIME = 3,
    COUNTRY = 4,
}
