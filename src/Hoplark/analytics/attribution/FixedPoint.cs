using System.Globalization;

namespace TLAttribution.Attribution;

/// <summary>Texts of single-precision amounts with eight decimals, as the attribution SDK receives them.</summary>
internal static class FixedPoint
{
    // Written at the float's own precision: 0.7f is "0.70000000", not the binary value's "0.69999999".
    public static string F8(float value) =>
        float.IsFinite(value) && Math.Abs(value) < 1e15f
            ? ((decimal)value).ToString("F8", CultureInfo.InvariantCulture)
            : value.ToString("F8", CultureInfo.InvariantCulture);
}
