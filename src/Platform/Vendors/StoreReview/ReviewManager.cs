using Engine;

namespace Vendors.StoreReview;

/// <summary>
/// Stand-in of the store's in-app review flow: a flow is requested (it ends on the next frame), then
/// launched with its token, which shows a labelled card of what a store would ask, until a tap closes it.
/// Every step is recorded in <see cref="ReviewStore"/>.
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

    /// <summary>Shows the stand-in's review card; the launch ends when the player has tapped it away.</summary>
    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var operation = new ReviewOperation<bool>();
        var error = info == null ? ReviewErrorCode.ErrorLaunchingFlow : ReviewStore.TakeLaunchError();
        if (error == ReviewErrorCode.NoError) ReviewStore.RecordLaunch(info.FlowId);
        var loop = EngineLoop.Current;
        if (error == ReviewErrorCode.NoError && loop != null)
            ReviewPanel.Show(loop, () => operation.Complete(true, ReviewErrorCode.NoError));
        else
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
