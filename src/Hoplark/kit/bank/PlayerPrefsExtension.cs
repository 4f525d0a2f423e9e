/*
 * Stores 64-bit numbers as invariant-culture decimal text and booleans as the integers 1 and 0, so
 * a saved value reads back the same under another culture.
 */
using System.Globalization;
using Engine.Storage;

namespace TLGameplay;

/// <summary>64-bit and boolean values in the engine's preference store.</summary>
public static class PlayerPrefsExtension
{
    /// <summary>
    /// Missing or empty text gives the default, but text that does not parse or does not fit 64
    /// bits gives 0.
    /// </summary>
    public static long GetLong(string key, long defaultValue)
    {
        string text = PreferenceStore.Current.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return defaultValue;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0L;
    }

    public static void SetLong(string key, long value) => PreferenceStore.Current.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static bool GetBool(string key, bool defaultValue) => PreferenceStore.Current.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => PreferenceStore.Current.SetInt(key, value ? 1 : 0);
}
