/*
 * Holds the boost's multiplier, limit, slow-down thresholds and duration, filled from a decoded
 * table by keys of the same names.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>The jetpack boost's time scale and its easing back.</summary>
public partial class TimescaleBoostSettings : ServerObjectBase
{
    /// <summary>
    /// Numeric text is read in the invariant culture, such as "1.5"; text that is not a finite
    /// number throws.
    /// </summary>
    public float jetpackBoostLevelMultiplier;
    public float maxBoostValue;
    public float startBoostSlowDownYHeight;
    public float startBoostSlowDownYVelocity;
    /// <summary>
    /// An int, unlike the floats above: a fractional value is rounded, and one outside the 32-bit
    /// range throws.
    /// </summary>
    public int boostSlowDownDuration;

    protected override void AddMappings()
    {
        AddMapping("jetpackBoostLevelMultiplier", nameof(jetpackBoostLevelMultiplier), false);
        AddMapping("maxBoostValue", nameof(maxBoostValue), false);
        AddMapping("startBoostSlowDownYHeight", nameof(startBoostSlowDownYHeight), false);
        AddMapping("startBoostSlowDownYVelocity", nameof(startBoostSlowDownYVelocity), false);
        AddMapping("boostSlowDownDuration", nameof(boostSlowDownDuration), false);
    }
}
