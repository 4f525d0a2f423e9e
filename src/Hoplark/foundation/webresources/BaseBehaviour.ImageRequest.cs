using Engine;

namespace TLCore.Utils;

public partial class BaseBehaviour
{
    /// <summary>Requests an image through <see cref="WebImage"/>, recording the cancel key for this component's destruction.</summary>
    public void ImageRequest(string url, Action<ServerImage> callback, Action<string> failedCallback = null,
        Action<ProgressResponse> progressCallback = null, string cancelKey = DEFAULT_CANCEL_KEY, float requestTimeout = -1.0f)
    {
        RecordImageRequest(cancelKey);
        // A callback that joined another key's load outlives this component's cancel: it checks first.
        WebImage.Request(url, Guard(callback), Guard(failedCallback), Guard(progressCallback), cancelKey, requestTimeout);
    }

    Action<T> Guard<T>(Action<T> callback) =>
        callback == null ? null : value =>
        {
            if (!IsDestroyed) callback(value);
        };

    static partial void CancelImageRequest(string cancelKey) => WebImage.CancelRequest(cancelKey);
}
