using Engine;

namespace TLCore.Utils;

/// <summary>
/// Base of the SDK's and the game's components: remembers the cancel keys of this component's image
/// requests and cancels them on destruction, so no answer reaches a destroyed component.
/// </summary>
public partial class BaseBehaviour : Component
{
    public const string DEFAULT_CANCEL_KEY = "default_url";

    protected List<string> m_imageRequests;

    /// <summary>The cancel keys recorded so far, in request order (duplicates kept); none before the first.</summary>
    public IReadOnlyList<string> ImageRequestKeys => m_imageRequests;

    /// <summary>Records the cancel key of a request this component is about to make.</summary>
    protected void RecordImageRequest(string cancelKey)
    {
        if (cancelKey == null) return;
        (m_imageRequests ??= new List<string>()).Add(cancelKey);
    }

    public void CancelRequests()
    {
        if (m_imageRequests == null) return;
        foreach (var key in m_imageRequests) CancelImageRequest(key);
        m_imageRequests.Clear();
    }

    // The image service supplies the cancel step beside its own code.
    static partial void CancelImageRequest(string cancelKey);

    protected override void OnDestroyed() => CancelRequests();
}
