namespace TLAnalytics.Analytics;

/// <summary>Where recorded events go.</summary>
public abstract class BaseProvider
{
    public abstract void StartSession();

    /// <summary>Sends or drops what is cached.</summary>
    public abstract void FlushSession();

    protected abstract void LogEventInternal(BaseSchema schema);

    public virtual void AppSuspendHasBegun(bool suspend) { }

    public void LogEvent(BaseSchema schema) => LogEventInternal(schema);
}
