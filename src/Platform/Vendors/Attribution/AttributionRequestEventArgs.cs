namespace Vendors.Attribution;

/// <summary>The SDK's report on one of its requests to the vendor (the start's request among them).</summary>
public sealed class AttributionRequestEventArgs : EventArgs
{
    public AttributionRequestEventArgs(int statusCode, string description)
    {
        StatusCode = statusCode;
        Description = description;
    }

    public int StatusCode { get; }
    public string Description { get; }
}
