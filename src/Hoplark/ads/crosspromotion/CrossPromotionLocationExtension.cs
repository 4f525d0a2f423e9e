using System.Globalization;
using Engine;
using TLServer.Requests;

namespace TLCrossPromotion;

/// <summary>Typed reads of a location's custom settings.</summary>
public static class CrossPromotionLocationExtension
{
    /// <summary>
    /// The setting as a T; the fallback when there is no table, no such key or a null value. A whole number
    /// stored as a fraction or a text is read when it converts exactly; anything else is logged and falls back.
    /// </summary>
    public static T GetParam<T>(this CrossPromotionLocationInfo info, string key, T fallbackValue)
    {
        var table = info?.customSettings;
        if (table == null || key == null || !table.TryGetValue(key, out var value) || value == null) return fallbackValue;
        if (value is T typed) return typed;
        try
        {
            // The SDK's JSON reader gives numbers as int, long or float.
            if (typeof(T) == typeof(int))
            {
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (T)(object)(int)d;
            }
            else if (typeof(T) == typeof(bool))
            {
                if (value is string s && bool.TryParse(s, out var b)) return (T)(object)b;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        Log.Warning("[CrossPromotion] the custom setting \"" + key + "\" is not a " + typeof(T).Name + "; its fallback is used.");
        return fallbackValue;
    }
}
