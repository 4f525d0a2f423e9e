using System.Collections;

namespace TLCore.Utils;

/// <summary>The native store-review request; on this platform it waits one frame and answers nothing.</summary>
public static class NativeReviewRequest
{
    public const float RETRY_OFFSET = 0.5f;

    public static IEnumerator RequestReview(Action failedCallback, Action showedCallback)
    {
        yield return null;
    }
}
