namespace TLAnalytics.Analytics;

/// <summary>An event recorded at once.</summary>
public abstract class ClosedSchema : BaseSchema
{
}
