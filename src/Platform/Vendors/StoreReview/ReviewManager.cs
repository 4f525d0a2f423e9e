using Engine;

namespace Vendors.StoreReview;

/// <summary>
/// Stand-in of the store's in-app review flow: a flow is requested, then launched with its token; each
/// step ends on the next frame. The desktop has no store, so nothing is shown: the store decides that on
/// a phone too. Every step is recorded in <see cref="ReviewStore"/>.
/// </summary>
public sealed class ReviewManager
{
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        var error = ReviewStore.TakeRequestError();
        int flow = ReviewStore.RecordRequest();
        Later(() => operation.Complete(error == ReviewErrorCode.NoError ? new ReviewInfo(flow) : null, error));
        return operation;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var operation = new ReviewOperation<bool>();
        var error = info == null ? ReviewErrorCode.ErrorLaunchingFlow : ReviewStore.TakeLaunchError();
        if (error == ReviewErrorCode.NoError) ReviewStore.RecordLaunch(info.FlowId);
        Later(() => operation.Complete(error == ReviewErrorCode.NoError, error));
        return operation;
    }

    static void Later(Action complete)
    {
        var loop = EngineLoop.Current;
        if (loop == null) complete();
        else loop.Dispatcher.Post(complete);
    }
}
