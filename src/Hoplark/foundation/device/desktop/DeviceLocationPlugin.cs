using System.Globalization;
using Engine;
using Engine.Android;
using Engine.Device;

namespace TLCore.Utils.Desktop;

/// <summary>The device-location plug-in on a desktop: the language and region of the system's locale and one keyboard.</summary>
public static class DeviceLocationPlugin
{
    public static JavaClassHandler Create() => Create(() => CultureInfo.CurrentUICulture);

    /// <summary>A handler answering from the given culture (read at every call).</summary>
    public static JavaClassHandler Create(Func<CultureInfo> culture) =>
        new JavaClassHandler(AndroidDeviceSettings.LOCATION_CLASS)
            .OnStatic("GetLanguageCode", _ => LanguageTagOf(culture()))
            .OnStatic("GetCountry", _ => CountryOf(culture()))
            .OnStatic("GetNumKeyboards", _ => 1)
            .OnStatic("GetKeyboardLanguage", args => KeyboardOf(culture(), args))
            .OnStatic("CheckWriteExternalPermission", _ => true)
            .OnStatic("RequestWriteExternalStoragePermission", (Action<object[]>)(_ =>
                Log.Info("Device location: the desktop can always write its data folder; no permission to ask for.")));

    /// <summary>The culture's tag; Chinese always names its script ("zh-TW" answers "zh-Hant-TW"), as the SDK tells the two apart by it.</summary>
    internal static string LanguageTagOf(CultureInfo culture)
    {
        var name = culture?.Name ?? "";
        if (culture == null || culture.TwoLetterISOLanguageName != "zh" || name.Contains("-Han", StringComparison.Ordinal)) return name;
        var script = DeviceInfo.LanguageOf(culture) == SystemLanguage.ChineseTraditional ? "Hant" : "Hans";
        var region = CountryOf(culture);
        return region.Length == 0 ? "zh-" + script : "zh-" + script + "-" + region;
    }

    static string CountryOf(CultureInfo culture)
    {
        if (culture == null || culture.IsNeutralCulture || culture.Name.Length == 0) return "";
        try { return new RegionInfo(culture.Name).TwoLetterISORegionName; }
        catch (ArgumentException) { return ""; }
    }

    // Android names keyboard languages with an underscore: "en_US".
    static string KeyboardOf(CultureInfo culture, object[] args)
    {
        if (args.Length == 0 || args[0] is not int index || index != 0) return "";
        var name = culture?.Name ?? "";
        return name.Length == 0 ? "en_US" : name.Replace('-', '_');
    }
}
