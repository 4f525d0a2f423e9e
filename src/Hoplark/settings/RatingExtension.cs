namespace TLGameSettings.GameSettings;

public static class RatingExtension
{
    /// <summary>Whether the rating prompt is on; false without the group.</summary>
    public static bool GetRatingEnabled(this RatingsSettings settings) => settings?.enabled ?? false;
}
