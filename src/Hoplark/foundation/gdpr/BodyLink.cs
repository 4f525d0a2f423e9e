namespace TLGDPR.GDPR;

/// <summary>One paragraph of the consent text and its link; the keys are localisation keys.</summary>
public sealed class BodyLink
{
    public string bodyKey;
    public string bodyNoTrackingKey = "GDPR.BodyNoTracking";
    public string linkKey;
    public string link;
}
