/*
 * Keeps the consent options as plain values, strings and one string array, with no nested objects,
 * so building its key table constructs no other class. Field initialisers give a new object its
 * starting values, and parsing then writes over them through the keys bound in AddMappings. None
 * of the keys is uploadable.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Consent: where and when the consent pop-up and its reminder show, and the no-consent ad cool-down factor.</summary>
public partial class GDPR : ServerObjectBase
{
    public bool enabled = false;
    public int bootsRequired;
    public int sessionsRequired;
    public bool allowNoConsent;
    /// <summary>
    /// The 27 EU member states plus GB and CH, as two-letter ISO country codes; Greece is GR here,
    /// not EL. Each object gets its own array, so changing one leaves the others alone.
    /// </summary>
    public string[] euCountries = new[] { "GB", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "CH", "AT" };
    public bool useAltText;
    public bool nativeRating;
    public bool useOneTapGDPRPopUp;
    /// <summary>
    /// Starts at 2, whereas the boot and session counts start at 0.
    /// </summary>
    public int showGDPRReminderEveryX = 2;
    public bool isReminderLocationTopOfScreen;
    public bool isReminderLocationMiddleOfScreen;
    public bool isGDPRReminderAutoClose;
    public float gdprAutoCloseTimer;
    /// <summary>
    /// As a factor, 1.0 is neutral: a cool-down of 30 stays 30, while 1.5 would make it 45.
    /// </summary>
    public float interstitialGlobalCoolDownNoConsentMultiplier = 1.0f;
    public string privacyPolicyLink;

    protected override void AddMappings()
    {
        AddMapping("enabled", nameof(enabled), false);
        AddMapping("bootsRequired", nameof(bootsRequired), false);
        AddMapping("sessionsRequired", nameof(sessionsRequired), false);
        AddMapping("allowNoConsent", nameof(allowNoConsent), false);
        AddMapping("euCountries", nameof(euCountries), false);
        AddMapping("useAltText", nameof(useAltText), false);
        AddMapping("nativeRating", nameof(nativeRating), false);
        AddMapping("useOneTapGDPRPopUp", nameof(useOneTapGDPRPopUp), false);
        AddMapping("showGDPRReminderEveryX", nameof(showGDPRReminderEveryX), false);
        AddMapping("isReminderLocationTopOfScreen", nameof(isReminderLocationTopOfScreen), false);
        AddMapping("isReminderLocationMiddleOfScreen", nameof(isReminderLocationMiddleOfScreen), false);
        AddMapping("isGDPRReminderAutoClose", nameof(isGDPRReminderAutoClose), false);
        AddMapping("gdprAutoCloseTimer", nameof(gdprAutoCloseTimer), false);
        AddMapping("interstitialGlobalCoolDownNoConsentMultiplier", nameof(interstitialGlobalCoolDownNoConsentMultiplier), false);
        AddMapping("privacyPolicyLink", nameof(privacyPolicyLink), false);
    }
}
