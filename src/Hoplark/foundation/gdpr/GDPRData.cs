namespace TLGDPR.GDPR;

/// <summary>The consent texts (localisation keys) and the consent-text version the answers are stored under.</summary>
public sealed class GDPRData
{
    public string revokeConsentIosKey;
    public string revokeConsentIosNoTrackingKey = "GDPR.IosRevokeConsentNoTracking";
    public string revokeConsentAndroidKey;
    public string titleKey;
    public string titleNoTrackingKey = "GDPR.TitleNoTracking";
    public string footerKey;
    public BodyLink[] bodyLinks = Array.Empty<BodyLink>();
    public string version;
    public string acceptButton;
    public string privacyPolicyVersion;

    /// <summary>The game's own asset: one paragraph with the privacy-policy link, version "1".</summary>
    public static GDPRData CreateDefault() => new()
    {
        revokeConsentIosKey = "GDPR.IosRevokeConsent",
        revokeConsentAndroidKey = "GDPR.AndroidRevokeConsent",
        titleKey = "GDPR.Title",
        footerKey = "GDPR.Footer",
        bodyLinks = new[] { new BodyLink { bodyKey = "GDPR.Body", linkKey = "GDPR.Link", link = "" } },
        version = "1",
        acceptButton = "GDPR.OK",
        privacyPolicyVersion = "1",
    };
}
