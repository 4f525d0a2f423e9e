/*
 * Translates the raw texts of a creative and its stages into enums, and ad types back into text.
 * Comparisons are exact and case-sensitive, and null or unknown text falls back to a default
 * instead of throwing.
 */
namespace TLServer.Requests;

public static class XPromoCreativeExtensions
{
    public enum AdType
    {
        INTERSTITIAL = 0,
        REWARD = 1,
        BANNER = 2,
        BIG_BANNER = 3,
    }

    public enum Orientation
    {
        PORTRAIT = 0,
        LANDSCAPE = 1,
    }

    public enum AssetType
    {
        HTML5 = 0,
        GIF = 1,
        JPG = 2,
        MP4 = 3,
        PNG = 4,
    }

    /// <summary>
    /// GetTimerValue derives the timer key from the member name, so renaming a member changes which
    /// timers are found.
    /// </summary>
    public enum TimerType
    {
        CLOSE = 0,
        SKIP = 1,
        DURATION = 2,
    }

    public static AdType GetAdType(this XPromoCreative creative) => ParseAdType(creative?.adType);

    /// <summary>
    /// Reverses ParseAdType for the four members; an undefined enum value also gives "ban".
    /// </summary>
    public static string GetAdType(AdType adType) => adType switch
    {
        AdType.INTERSTITIAL => "int",
        AdType.REWARD => "rv",
        AdType.BIG_BANNER => "bigban",
        _ => "ban",
    };

    internal static AdType ParseAdType(string text) => text switch
    {
        "rv" => AdType.REWARD,
        "int" => AdType.INTERSTITIAL,
        "bigban" => AdType.BIG_BANNER,
        _ => AdType.BANNER,
    };

    /// <summary>
    /// Coarser than GetAdType, since "bigban" is reported as "banner", but unknown text stays
    /// visible as "unknown" instead of becoming a banner.
    /// </summary>
    public static string GetAnalyticsAdType(this XPromoCreative creative) => creative?.adType switch
    {
        "rv" => "reward",
        "int" => "interstitial",
        "ban" or "bigban" => "banner",
        _ => "unknown",
    };

    public static Orientation GetOrientation(this XPromoCreative creative) =>
        creative?.orientation == "landscape" ? Orientation.LANDSCAPE : Orientation.PORTRAIT;

    public static AssetType GetAssetType(this XPromoCreative.Stage stage) => stage?.assetType switch
    {
        "gif" => AssetType.GIF,
        "jpg" => AssetType.JPG,
        "mp4" => AssetType.MP4,
        "png" => AssetType.PNG,
        _ => AssetType.HTML5,
    };

    /// <summary>The first timer of the stage named after the type ("close", "skip", "duration"); -1 when none.</summary>
    public static int GetTimerValue(this XPromoCreative.Stage stage, TimerType type)
    {
        if (stage?.timers == null) return -1;
        // The invariant form matters: under Turkish culture rules "SKIP" would get a dotless i and
        // never match "skip".
        var name = type.ToString().ToLowerInvariant();
        foreach (var timer in stage.timers)
            if (timer?.key != null && timer.key == name) return timer.value;
        return -1;
    }

    public static Dictionary<string, object> GetHashtable(this XPromoCreative creative) => XPromoCampaignExtensions.FieldTable(creative);
}
