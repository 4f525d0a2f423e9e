/*
 * Answers what the game asks about the machine it runs on. The id and model are read from the
 * operating system on first access and then kept, while memory, screen and language are looked up
 * again at each access. The properties at the top are thin; the private and internal methods below
 * do the finding. A failed read of the id or model is logged and ends in a fallback value instead
 * of an exception. The settable state is the memory override, which belongs to the flow of
 * execution that set it.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Device;

/// <summary>Facts about the device: its id, model, memory, screen and language.</summary>
public static class DeviceInfo
{
    /// <summary>
    /// Machines without a readable id share this value, so it cannot tell one device from another.
    /// </summary>
    public const string NoUniqueId = "n/a";

    /// <summary>
    /// Tried in this order, and the first file with text wins. Where the two differ, swapping them
    /// would change the machine's UniqueId.
    /// </summary>
    static readonly string[] s_machineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };
    /// <summary>
    /// The package id is read when the value is first asked for, so the product must be named
    /// before then; naming another later does not change the id. Lazy also keeps an exception
    /// thrown by its factory and throws it again on later reads.
    /// </summary>
    static readonly Lazy<string> s_uniqueId = new(() => UniqueIdFrom(ReadMachineId()));
    static readonly Lazy<string> s_model = new(ReadModel);

    /// <summary>Stable per machine and per app: a keyed hash of the machine's id, never the id itself; "n/a" without one.</summary>
    public static string UniqueId => s_uniqueId.Value;

    /// <summary>
    /// A constant, not a detection: IsAndroid is true on every host. Code here that depends on the
    /// real system asks System.OperatingSystem instead.
    /// </summary>
    public static DevicePlatform Platform => DevicePlatform.Android;
    public static bool IsAndroid => Platform == DevicePlatform.Android;

    /// <summary>The maker and model of the machine, or a plain "Desktop".</summary>
    public static string Model => s_model.Value;

    public static string OperatingSystem => "Android (desktop stand-in on " + RuntimeInformation.OSDescription + ")";

    /// <summary>Memory the process may use, in MB. A value set here holds for the setter's flow of execution only (a test's).</summary>
    public static int SystemMemoryMB
    {
        // Any set value counts, 0 included; only a null override falls through to the measured
        // figure.
        get => s_memoryOverride.Value ?? MachineMemoryMB();
        set => s_memoryOverride.Value = value;
    }

    /// <summary>
    /// Work started after a set inherits the value, but a set made inside an awaited async method
    /// does not flow back to its caller, so tests running side by side keep their own values.
    /// </summary>
    static readonly AsyncLocal<int?> s_memoryOverride = new();

    /// <summary>Forgets a memory value set by this flow.</summary>
    public static void ResetSystemMemory() => s_memoryOverride.Value = null;

    public static int ScreenWidth => Screen.Width;
    public static int ScreenHeight => Screen.Height;
    public static float ScreenDpi => Screen.Dpi;

    /// <summary>
    /// Follows the UI culture of the calling thread, so it can change while the app runs.
    /// </summary>
    public static SystemLanguage SystemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>The user's language and region tag, such as "en-GB".</summary>
    public static string LanguageTag => CultureInfo.CurrentUICulture.Name;

    // ----- how each fact is found -----

    internal static string UniqueIdFrom(string machineId)
    {
        // Trimming keeps stray whitespace around the id from changing the hash.
        machineId = machineId?.Trim();
        if (string.IsNullOrEmpty(machineId)) return NoUniqueId;
        // Keyed with the package id, so other apps on the machine cannot match it to theirs.
        var hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(AppInfo.PackageId), Encoding.UTF8.GetBytes(machineId));
        // Half of the 32-byte hash, written as 32 lowercase hex characters. Changing the length,
        // case or key would give existing devices new ids.
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    static string ReadMachineId()
    {
        try
        {
            // The System prefix is needed because this class's own OperatingSystem property hides
            // the type. A missing or non-string registry value comes back as null.
            if (System.OperatingSystem.IsWindows())
                return Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string;
            foreach (var file in s_machineIdFiles)
            {
                if (!File.Exists(file)) continue;
                var text = File.ReadAllText(file).Trim();
                // A blank file does not end the search; the next one is tried.
                if (text.Length > 0) return text;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"The machine id could not be read: {e.Message}");
        }
        // Reached when no file held text or a read threw; UniqueIdFrom turns the null into
        // NoUniqueId.
        return null;
    }

    static string ReadModel()
    {
        try
        {
            if (System.OperatingSystem.IsLinux())
            {
                var vendor = ReadLine("/sys/devices/virtual/dmi/id/sys_vendor");
                var product = ReadLine("/sys/devices/virtual/dmi/id/product_name");
                // Dropping empty parts avoids a stray space: a vendor "Acme" with no product gives
                // "Acme".
                var model = string.Join(" ", new[] { vendor, product }.Where(s => !string.IsNullOrEmpty(s)));
                if (model.Length > 0) return model;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"The device model could not be read: {e.Message}");
        }
        return "Desktop";
    }

    static string ReadLine(string path) => File.Exists(path) ? File.ReadAllText(path).Trim() : null;

    static int MachineMemoryMB()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        // Whole megabytes, rounded down: 8,589,934,592 bytes give 8192. The cap is applied while
        // the value is still a long, so the cast cannot wrap; 0 means the runtime gave no figure.
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
    }

    /// <summary>The language of a culture; Chinese by script or region when the culture says which.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        if (culture == null || culture.Equals(CultureInfo.InvariantCulture)) return SystemLanguage.Unknown;
        var name = culture.Name;
        // The region is dropped here, so "en-GB" and "en-US" both arrive as "en". Only Chinese
        // looks at the full name.
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh":
                // Matches by script, as in "zh-Hant", or by region, as in "zh-TW".
                if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) ||
                    name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseTraditional;
                if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase) ||
                    name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseSimplified;
                // A bare "zh" names neither script nor region, so the general value is returned.
                return SystemLanguage.Chinese;
            case "af": return SystemLanguage.Afrikaans;
            case "ar": return SystemLanguage.Arabic;
            case "eu": return SystemLanguage.Basque;
            case "be": return SystemLanguage.Belarusian;
            case "bg": return SystemLanguage.Bulgarian;
            case "ca": return SystemLanguage.Catalan;
            case "cs": return SystemLanguage.Czech;
            case "da": return SystemLanguage.Danish;
            case "nl": return SystemLanguage.Dutch;
            case "en": return SystemLanguage.English;
            case "et": return SystemLanguage.Estonian;
            case "fo": return SystemLanguage.Faroese;
            case "fi": return SystemLanguage.Finnish;
            case "fr": return SystemLanguage.French;
            case "de": return SystemLanguage.German;
            case "el": return SystemLanguage.Greek;
            case "he": return SystemLanguage.Hebrew;
            case "hi": return SystemLanguage.Hindi;
            case "hu": return SystemLanguage.Hungarian;
            case "is": return SystemLanguage.Icelandic;
            case "id": return SystemLanguage.Indonesian;
            case "it": return SystemLanguage.Italian;
            case "ja": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            case "lv": return SystemLanguage.Latvian;
            case "lt": return SystemLanguage.Lithuanian;
            case "nb": case "nn": case "no": return SystemLanguage.Norwegian;
            case "pl": return SystemLanguage.Polish;
            case "pt": return SystemLanguage.Portuguese;
            case "ro": return SystemLanguage.Romanian;
            case "ru": return SystemLanguage.Russian;
            // Three codes share one value, so the result cannot be turned back into the exact
            // culture; LanguageTag keeps that detail.
            case "sr": case "hr": case "bs": return SystemLanguage.SerboCroatian;
            case "sk": return SystemLanguage.Slovak;
            case "sl": return SystemLanguage.Slovenian;
            case "es": return SystemLanguage.Spanish;
            case "sv": return SystemLanguage.Swedish;
            case "th": return SystemLanguage.Thai;
            case "tr": return SystemLanguage.Turkish;
            case "uk": return SystemLanguage.Ukrainian;
            case "vi": return SystemLanguage.Vietnamese;
            default: return SystemLanguage.Unknown;
        }
    }
}
