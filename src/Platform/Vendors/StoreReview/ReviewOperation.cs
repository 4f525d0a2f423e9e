using Engine;

namespace Vendors.StoreReview;

/// <summary>A step of the review flow that ends on a later frame; a routine waits on it.</summary>
public sealed class ReviewOperation<T> : AsyncOperation
{
    public T Result { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    internal void Complete(T result, ReviewErrorCode error)
    {
        Result = result;
        Error = error;
        Finish();
    }
}
