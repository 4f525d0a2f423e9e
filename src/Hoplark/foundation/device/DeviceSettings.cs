/*
 * Answers questions about the device with fixed values, through virtual members that a platform
 * class can override. Late answers take two routes: country codes and the IDFA flag go out as
 * static events, while the advertising id goes to callbacks queued on the instance.
 * RunAdvertisingIdPlugin answers from the stored id or queues the callback, and SetAdvertisingInfo
 * later stores the id and empties the queue. Callbacks are isolated from each other by Answer,
 * unlike the event listeners.
 */
using Engine;
using Engine.Device;
using TLCore.Events;

namespace TLCore.Utils;

/// <summary>
/// The SDK's platform-neutral view of the device: language and region, keyboards, the storage permission and
/// the advertising id. The base answers fixed values; the Android build answers through the maker's plug-ins.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public class DeviceSettings
{
    public delegate void CountryCodeEvent(string code);
    public delegate void IDFAEvent(bool trackingEnabled);

    /// <summary>
    /// Regions are joined with a hyphen here but with an underscore in the language codes returned
    /// below ("pt-BR" against "pt_BR"), so a plain string comparison does not match them.
    /// </summary>
    public static readonly string[] s_supportedLanguages =
    {
        "en", "en-GB", "ja-JP", "it", "it-IT", "pt", "pt-BR", "ru-RU", "es", "es-ES", "fr", "fr-FR", "de", "de-DE",
        "ko-KR", "tr-TR", "ar", "zh-chs", "zh-cht", "zh-Hant", "nl", "an", "da", "pl", "sv",
    };

    public static event CountryCodeEvent RecievedCountryCode;
    public static event CountryCodeEvent RecievedCountryCodeNetwork;
    public static event IDFAEvent IDFAReceived;

    public static void SendRecievedCountryCodeEvent(string code) => Volatile.Read(ref RecievedCountryCode)?.Invoke(code);
    public static void SendRecievedCountryCodeNetworkEvent(string code) => Volatile.Read(ref RecievedCountryCodeNetwork)?.Invoke(code);
    public static void SendIDFAReceivedEvent(bool trackingEnabled) => Volatile.Read(ref IDFAReceived)?.Invoke(trackingEnabled);

    /// <summary>
    /// The starting value doubles as the "not known yet" mark that RunAdvertisingIdPlugin tests.
    /// </summary>
    protected string m_advertisingId = "";
    protected bool m_isTrackingAllowed;
    /// <summary>
    /// A multicast delegate used as the waiting list; null when nobody waits.
    /// </summary>
    protected AdvertisingIdCallback advertisingIdCallback;
    protected List<InstalledKeyboard> m_keyboards;

    public string AdvertisingId => m_advertisingId;
    public bool IsTrackingAllowed => m_isTrackingAllowed;

    /// <summary>
    /// Built on the first call and then shared: callers get the list itself, so their changes show
    /// up in later calls.
    /// </summary>
    public virtual List<InstalledKeyboard> GetKeyboards() => m_keyboards ??= new List<InstalledKeyboard> { new("en_GB", "English") };

    /// <summary>True when the id is known and the callback was answered at once; otherwise the callback waits for it.</summary>
    public virtual bool RunAdvertisingIdPlugin(AdvertisingIdCallback callback)
    {
        if (m_advertisingId != "")
        {
            // Runs before this method returns, so the caller must be ready for the answer already
            // during the call.
            Answer(callback, m_advertisingId, m_isTrackingAllowed);
            return true;
        }
        // A null callback is not queued, and one added twice is answered twice.
        if (callback != null) advertisingIdCallback += callback;
        return false;
    }

    public virtual string GetLanguageCode() => "en_GB";
    /// <summary>
    /// The base ignores the product and raises the event during the call, so listeners must
    /// subscribe first.
    /// </summary>
    public virtual void RequestProductLocale(string productID) => SendRecievedCountryCodeEvent("GB");
    public virtual void RequestCountryCodeFromNetwork() { }
    public virtual void RequestStoragePermision(string title, string body, string okay) { }
    public virtual void RequestIDFA() { }
    public virtual void SetAdvertiserTrackingEnabled(bool enabled) { }
    public virtual bool IsHardIDFAAvailable() => false;
    public virtual bool IsSoftIDFAAvailable() => false;
    public virtual bool HasStoragePermission() => false;
    public virtual float OSVersionNumberAsFloat() => 0f;
    public virtual string ShortOSVersionNumber() => "";
    public virtual string GetRegion() => "";
    public virtual void HandleIDFAResponseReceived(string status) { }

    /// <summary>Stores the id and flag and answers every waiting caller once.</summary>
    public void SetAdvertisingInfo(string id, bool isTrackingAllowed)
    {
        // A null id counts as still unknown: those waiting are answered now, but later callers
        // queue again.
        m_advertisingId = id ?? "";
        m_isTrackingAllowed = isTrackingAllowed;
        var waiting = advertisingIdCallback;
        // Cleared before the answers go out, so a callback that queues itself again is kept for
        // the next answer and not wiped.
        advertisingIdCallback = null;
        if (waiting == null) return;
        // Calling the list as a whole would stop at the first exception; taken one by one, each
        // callback gets its own try in Answer.
        foreach (AdvertisingIdCallback callback in waiting.GetInvocationList()) Answer(callback, m_advertisingId, m_isTrackingAllowed);
    }

    static void Answer(AdvertisingIdCallback callback, string id, bool tracking)
    {
        if (callback == null) return;
        try { callback(id, tracking); }
        catch (Exception e) { Log.Exception(e, "Device settings: advertising-id callback"); }
    }

    /// <summary>
    /// Reads the engine's system language, not a plug-in. Portuguese gives "pt_BR"; English and
    /// unlisted languages fall through to "en_GB".
    /// </summary>
    public string GetLanguageCodeFromSystemLanguage() => DeviceInfo.SystemLanguage switch
    {
        SystemLanguage.Arabic => "ar",
        SystemLanguage.Danish => "da",
        SystemLanguage.Dutch => "nl",
        SystemLanguage.French => "fr",
        SystemLanguage.German => "de",
        SystemLanguage.Italian => "it",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Korean => "ko",
        SystemLanguage.Polish => "pl",
        SystemLanguage.Portuguese => "pt_BR",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Swedish => "sv",
        SystemLanguage.Turkish => "tr",
        SystemLanguage.ChineseSimplified => "zh_Hans",
        SystemLanguage.ChineseTraditional => "zh_Hant",
        _ => "en_GB",
    };

    /// <summary>
    /// Clears the static events only; an instance keeps its id, flag and waiting callbacks.
    /// </summary>
    internal static void ResetEvents()
    {
        RecievedCountryCode = null;
        RecievedCountryCodeNetwork = null;
        IDFAReceived = null;
    }
}
