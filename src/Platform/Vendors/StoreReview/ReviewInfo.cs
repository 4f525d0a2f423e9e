namespace Vendors.StoreReview;

/// <summary>The store's token for one review flow, handed from the request to the launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int flowId) => FlowId = flowId;

    public int FlowId { get; }
}
