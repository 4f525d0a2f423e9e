/*
 * Carries two switches and two numeric limits for a rating prompt, with defaults that stand until
 * a mapped value replaces them.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>The store-rating prompt.</summary>
public partial class RatingsSettings : ServerObjectBase
{
    /// <summary>
    /// Starts false, so the defaults of 4 and 2 below do not switch the prompt on.
    /// </summary>
    public bool enabled;
    public bool native;
    public int ratingReviewThreshold = 4;
    public int showAfterXGames = 2;

    protected override void AddMappings()
    {
        AddMapping("enabled", nameof(enabled), false);
        AddMapping("native", nameof(native), false);
        AddMapping("ratingReviewThreshold", nameof(ratingReviewThreshold), false);
        AddMapping("showAfterXGames", nameof(showAfterXGames), false);
    }
}
