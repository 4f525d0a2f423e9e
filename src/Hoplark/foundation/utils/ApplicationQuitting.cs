namespace TLCore.Utils;

/// <summary>Stops new singleton instances from being made once the application quits.</summary>
public sealed class ApplicationQuitting
{
    public bool quitting;
}
