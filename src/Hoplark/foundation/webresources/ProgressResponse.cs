namespace TLCore.Utils;

/// <summary>How far a download has come (0 to 1) and whether it is done.</summary>
public struct ProgressResponse
{
    public float progress;
    public bool isDone;

    public ProgressResponse(float progress, bool isDone)
    {
        this.progress = progress;
        this.isDone = isDone;
    }
}
