using System.Globalization;

namespace TLCore.Utils;

/// <summary>The stored vendor id of the device, made once and saved under "vendor_id".</summary>
public static class VendorID
{
    public const string SAVE_KEY = "vendor_id";

    /// <summary>What the platform reports when it has no unique device identifier (this desktop build).</summary>
    public const string NO_DEVICE_ID = "n/a";

    // Without save data the id cannot be stored; it is kept for the process so it stays the same.
    static string s_unsaved;

    internal static Func<string> s_deviceIdentifier = () => NO_DEVICE_ID;

    public static string get
    {
        get
        {
            var core = Zozidovi.Core;
            var saved = core?.GetString(SAVE_KEY, null);
            if (!string.IsNullOrEmpty(saved)) return saved;
            if (core == null && s_unsaved != null) return s_unsaved;

            var device = s_deviceIdentifier();
            var id = device == NO_DEVICE_ID ? GetRandomVendorID() : Encryption.CalculateMD5Hash(device);
            if (core != null) core.SetString(SAVE_KEY, id);
            else s_unsaved = id;
            return id;
        }
    }

    public static string GetRandomVendorID() =>
        Application.IDENTIFIER + ":" + Encryption.CalculateMD5Hash(
            TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture) + Random.Shared.NextSingle().ToString(CultureInfo.InvariantCulture));

    internal static void Reset()
    {
        s_unsaved = null;
        s_deviceIdentifier = () => NO_DEVICE_ID;
    }
}
