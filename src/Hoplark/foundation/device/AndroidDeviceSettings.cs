/*
 * Answers questions about the device by calling static Java methods and turning their results into
 * the forms this program uses. Language, country and storage permission are asked afresh on each
 * call through one cached Java class, while the keyboard list is built once and kept. The
 * advertising id takes two steps: RunAdvertisingIdPlugin starts the plug-in on Android's UI
 * thread, and HandleAdvertisingIdMessage later parses its answer and passes it to
 * SetAdvertisingInfo.
 */
using System.Globalization;
using Engine;
using Engine.Android;

namespace TLCore.Utils;

/// <summary>The device settings answered by the maker's Android plug-ins through the engine's Java bridge.</summary>
public class AndroidDeviceSettings : DeviceSettings
{
    public const string CHINESE = "zh";
    public const string TRADITIONAL = "Hant";
    public const string TRADITIONAL_CHINESE = "zh_Hant";
    public const string SIMPLIFIED_CHINESE = "zh_Hans";

    public const string LOCATION_CLASS = "com.ambrisko.devicesettings.DeviceLocation";
    public const string PERMISSIONS_CLASS = "com.ambrisko.devicesettings.DevicePermissions";
    public const string ADVERTISING_ID_CLASS = "com.ambrisko.advertisingid.AdvertisingIdClientInfo";

    JavaClass m_androidLocationCls;

    /// <summary>
    /// The Java class is looked up on first use, so creating this object does not touch the bridge
    /// for it.
    /// </summary>
    JavaClass GetLocationClass() => m_androidLocationCls ??= new JavaClass(LOCATION_CLASS);

    public JavaClass GetPermissionsClass() => new(PERMISSIONS_CLASS);

    public override string GetLanguageCode() => LanguageCodeFromTag(GetLocationClass().CallStatic<string>("GetLanguageCode"));

    /// <summary>"zh-Hant-TW" gives "zh_Hant", other Chinese "zh_Hans", "pt-BR" gives "pt_BR", "fr" stays "fr"; none gives "".</summary>
    public static string LanguageCodeFromTag(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return "";
        // Both tests are case-sensitive and look anywhere in the tag. Chinese is settled by
        // script, so it must be caught before the split below, which would turn "zh-Hant-TW" into
        // language and second part without this check.
        if (tag.Contains(CHINESE, StringComparison.Ordinal))
            return tag.Contains(TRADITIONAL, StringComparison.Ordinal) ? TRADITIONAL_CHINESE : SIMPLIFIED_CHINESE;
        // Just the first two parts count: "en-US-POSIX" gives "en_US".
        var parts = tag.Split('-');
        return parts.Length >= 2 ? parts[0] + "_" + parts[1] : parts[0];
    }

    /// <summary>
    /// The product id is not used; the country the device reports is sent as the answer, within
    /// this same call.
    /// </summary>
    public override void RequestProductLocale(string productID) =>
        SendRecievedCountryCodeEvent(GetLocationClass().CallStatic<string>("GetCountry"));

    public override string GetRegion() => GetLocationClass().CallStatic<string>("GetCountry");

    public override List<InstalledKeyboard> GetKeyboards()
    {
        if (m_keyboards != null) return m_keyboards;
        var location = GetLocationClass();
        int count = location.CallStatic<int>("GetNumKeyboards");
        // Set only after the count has been read, so if that call throws, the cache stays null and
        // the next request tries again.
        m_keyboards = new List<InstalledKeyboard>();
        for (int i = 0; i < count; i++)
        {
            // Culture names use hyphens, so "en_US" becomes "en-US" before the lookup.
            var code = location.CallStatic<string>("GetKeyboardLanguage", i)?.Replace('_', '-');
            if (string.IsNullOrEmpty(code)) continue;
            try
            {
                // With predefinedOnly an unknown but well-formed name throws and is skipped below;
                // without it, .NET may make up a culture for it.
                var culture = CultureInfo.GetCultureInfo(code, predefinedOnly: true);
                // The name shown is that of the language, not the region: "pt-BR" takes the name
                // of its parent "pt", while the neutral "fr" uses its own.
                var name = culture.IsNeutralCulture ? culture.NativeName : culture.Parent.NativeName;
                m_keyboards.Add(new InstalledKeyboard(code, name));
            }
            catch (CultureNotFoundException)
            {
                // A keyboard naming no culture is left out; the others are still listed.
            }
        }
        return m_keyboards;
    }

    public override bool RunAdvertisingIdPlugin(AdvertisingIdCallback callback)
    {
        // When the base class returns true the request is finished here and the plug-in is not
        // started.
        if (base.RunAdvertisingIdPlugin(callback)) return true;
        var plugin = new JavaClass(ADVERTISING_ID_CLASS).CallStatic<JavaObject>("getInstance");
        var activity = new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
        if (plugin == null || activity == null)
        {
            Log.Warning("Device settings: the advertising-id plug-in is not available; callers keep waiting.");
            return false;
        }
        // Only queues or starts the work; the id is not known when this method returns, hence the
        // false below.
        activity.Call("runOnUiThread", (Action)(() => plugin.Call("methodName", activity)));
        return false;
    }

    public override bool HasStoragePermission() => GetLocationClass().CallStatic<bool>("CheckWriteExternalPermission");

    public override void RequestStoragePermision(string title, string body, string okay) =>
        GetLocationClass().CallStatic("RequestWriteExternalStoragePermission", title, body, okay);

    /// <summary>The plug-in's answer: the id and "True" or "False" joined by "~"; anything else changes nothing.</summary>
    public void HandleAdvertisingIdMessage(string result)
    {
        // "abc~True" gives the id "abc" with tracking allowed; parts after the second are ignored.
        var parts = result?.Split('~');
        if (parts == null || parts.Length < 2)
        {
            Log.Warning("Device settings: an advertising-id answer without its tracking flag was ignored.");
            return;
        }
        // The parse ignores case, so "true" is accepted as well as "True".
        if (!bool.TryParse(parts[1], out bool tracking))
        {
            Log.Warning("Device settings: an advertising-id answer with an unreadable tracking flag was ignored.");
            return;
        }
        SetAdvertisingInfo(parts[0], tracking);
    }
}
