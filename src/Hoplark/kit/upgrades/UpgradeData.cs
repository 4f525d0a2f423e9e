/*
 * Holds one upgrade's texts, curves and cap, and computes its cost and value for a level.
 * FromSettings builds it from a settings group, and the setters can replace single parts. GetCost
 * and GetValue choose a curve in the same order: manual table, exponential, quadratic, then
 * linear. Costs are whole numbers that saturate, while values stay floats. The formatted getters
 * put the results into text patterns, which are localised when an UpgradeManager exists and asks
 * for it.
 */
using System.Globalization;
using TLGameSettings.GameSettings;

namespace TLGameplay;

/// <summary>One kit upgrade's description: its texts, its cost and value curves and its cap.</summary>
public sealed class UpgradeData
{
    public string m_costFormat = "${0}";
    public string m_benefitFormat = "{0}s";
    public string m_name = "override me";
    public UpgradeCost m_cost = new();
    public UpgradeValue m_value = new();
    public UpgradeLevelCap m_levelCap = new();
    public bool m_freeUpgradeAfterUpgrading;
    public int m_order = -1;

    /// <summary>The description a settings group gives; a missing group leaves that part at its defaults.</summary>
    public static UpgradeData FromSettings(GameSettings.UpgradeSettings settings)
    {
        var data = new UpgradeData();
        if (settings == null) return data;
        // A missing text keeps the default from the field, while the order and the flag are always
        // taken over.
        data.m_name = settings.upgradeName ?? data.m_name;
        data.m_costFormat = settings.costFormat ?? data.m_costFormat;
        data.m_benefitFormat = settings.benefitFormat ?? data.m_benefitFormat;
        data.m_order = settings.order;
        data.m_freeUpgradeAfterUpgrading = settings.freeUpgradeAfterUpgrading;
        var c = settings.cost;
        // Copied into a new object, so later changes to this data do not reach the settings. No
        // manual table is set here, so GetCost uses one of the formulas.
        if (c != null)
            data.m_cost = new UpgradeCost
            {
                exponential = c.exponential,
                quadratic = c.quadratic,
                initialValue = c.initialValue,
                increaseValue = c.increaseValue,
                numberOfUpgradesUnaffordableBeforeFreeOffer = c.numberOfUpgradesUnaffordableBeforeFreeOffer,
                videoRewardAdLocation = c.videoRewardAdLocation ?? "",
                gamesPlayedThisBootBeforeAdsOffered = c.gamesPlayedThisBootBeforeAdsOffered,
                adPersistsWhenIgnored = c.adPersistsWhenIgnored,
                attemptsWhilstAvailableBeforeUpgradeHint = c.attemptsWhilstAvailableBeforeUpgradeHint,
                freeUpgradeAfterUpgradingChance = c.freeUpgradeAfterUpgradingChance,
            };
        var v = settings.value;
        if (v != null)
            data.m_value = new UpgradeValue { exponential = v.exponential, quadratic = v.quadratic, initialValue = v.initialValue, increaseValue = v.increaseValue };
        var cap = settings.levelCapSettings;
        data.m_levelCap = cap == null ? new UpgradeLevelCap() : new UpgradeLevelCap { isCapped = cap.isCapped, cappedInternal = cap.cappedInternal, maxLevel = cap.maxLevel };
        return data;
    }

    /// <summary>
    /// Null is replaced by an empty object in these three setters, because the getters read the
    /// parts without checking.
    /// </summary>
    public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost ?? new UpgradeCost();
    public void SetUpgradeValueObject(UpgradeValue value) => m_value = value ?? new UpgradeValue();
    public void SetUpgradeLevelCapObject(UpgradeLevelCap cap) => m_levelCap = cap ?? new UpgradeLevelCap();
    public void SetCostFormatString(string format) => m_costFormat = format;
    public void SetBenefitFormatString(string format) => m_benefitFormat = format;
    public void SetName(string name) => m_name = name;
    public void SetFreeUpgradeAfterUpgrading(bool free) => m_freeUpgradeAfterUpgrading = free;
    public void SetOrder(int order) => m_order = order;

    public UpgradeCost GetUpgradeCost() => m_cost;
    public UpgradeValue GetUpgradeValue() => m_value;
    public UpgradeLevelCap GetLevelCap() => m_levelCap;
    public string GetCostFormat() => m_costFormat;
    public string GetBenefitFormat() => m_benefitFormat;
    public int GetNumberOfUpgradesUnaffordableBeforeFreeOffer() => m_cost.numberOfUpgradesUnaffordableBeforeFreeOffer;
    public string GetRewardAdLocation() => m_cost.videoRewardAdLocation ?? "";
    public bool GetAdPersists() => m_cost.adPersistsWhenIgnored;
    public int GetGamesPlayedThisBootForVideoReward() => m_cost.gamesPlayedThisBootBeforeAdsOffered;
    public int GetAttemptsWhilstAvailableBeforeUpgradeHint() => m_cost.attemptsWhilstAvailableBeforeUpgradeHint;
    public int GetFreeUpgradeAfterUpgradingChance() => m_cost.freeUpgradeAfterUpgradingChance;
    public bool GetFreeUpgradeAfterUpgrading() => m_freeUpgradeAfterUpgrading;
    public int GetOrder() => m_order;

    public long GetCost(int level)
    {
        var c = m_cost;
        level = Math.Max(0, level);
        // Levels past the end repeat the last entry: with 10, 20, 40, level 5 costs 40.
        if (c.manualEntry != null && c.manualEntry.Length > 0) return ToLong(c.manualEntry[Math.Min(level, c.manualEntry.Length - 1)]);
        // An initial 100 with an increase of 1.5 costs 225 at level 2.
        if (c.exponential) return ToLong(c.initialValue * MathF.Pow(c.increaseValue, level));
        // An initial 100 with an increase of 10 costs 190 at level 3: 9 × 10 + 100.
        if (c.quadratic) return ToLong(Squared(level) * c.increaseValue + c.initialValue);
        // The linear step is rounded before it is multiplied: 2.5 becomes 2, so level 4 costs 100
        // + 8 = 108, not 110.
        long step = (long)Math.Round(c.increaseValue, MidpointRounding.ToEven);
        // Saturating: a cost past the largest value stays the largest rather than turning negative.
        try { return checked(c.initialValue + step * level); }
        catch (OverflowException) { return step >= 0 ? long.MaxValue : long.MinValue; }
    }

    public float GetValue(int level, bool capped)
    {
        level = Math.Max(0, level);
        // An internal cap holds the value, not the level: with a maximum of 10, level 14 gives the
        // value of level 10, and only when the caller asks for capping.
        if (capped && m_levelCap.isCapped && m_levelCap.cappedInternal) level = Math.Min(level, m_levelCap.maxLevel);
        var v = m_value;
        if (v.manualEntry != null && v.manualEntry.Length > 0) return v.manualEntry[Math.Clamp(level, 0, v.manualEntry.Length - 1)];
        if (v.exponential) return v.initialValue * MathF.Pow(v.increaseValue, level);
        // Unlike the cost, the step is not rounded: from 2 with an increase of 0.5, level 3 gives
        // 3.5 on the linear curve and 6.5 on the quadratic one.
        return v.initialValue + (v.quadratic ? Squared(level) * v.increaseValue : v.increaseValue * level);
    }

    /// <summary>
    /// Only a cap that is not internal stops upgrading. With a maximum of 10, level 9 is still open
    /// and level 10 is not.
    /// </summary>
    public bool IsAtLevelCap(int level) => m_levelCap.isCapped && !m_levelCap.cappedInternal && level >= m_levelCap.maxLevel;

    /// <summary>
    /// The number is formatted first and then placed in the pattern: 1500 becomes "1,500" and, with
    /// the default pattern, "$1,500".
    /// </summary>
    public string GetCostFormatted(int level, string formatOption) =>
        Fill(m_costFormat, Number(GetCost(level), formatOption));

    /// <summary>
    /// Asks for the uncapped value, so an internal cap does not hold the figure shown.
    /// </summary>
    public string GetValueFormatted(int level) => Fill(m_benefitFormat, GetValue(level, false).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Exist is tested before Instance, so the plain name is returned when there is no manager.
    /// </summary>
    public string GetName() => UpgradeManager.Exist && UpgradeManager.Instance.Localised ? Tovrel.GetLocalisedText(m_name) : m_name;

    string Fill(string format, string value) =>
        UpgradeManager.Exist && UpgradeManager.Instance.Localised ? Tovrel.GetLocalisedText(format, value) : Tovrel.SafeFormat(format, value);

    internal static string Number(long value, string format)
    {
        // The invariant culture keeps the comma as the thousands separator on every device:
        // 1234567 gives "1,234,567". A format that .NET rejects falls back to plain digits.
        try { return value.ToString(string.IsNullOrEmpty(format) ? "#,##0" : format, CultureInfo.InvariantCulture); }
        catch (FormatException) { return value.ToString(CultureInfo.InvariantCulture); }
    }

    // L × L as a float, truncated to a whole number.
    static int Squared(int level) => (int)Math.Min((float)level * level, int.MaxValue);

    static long ToLong(float value)
    {
        // NaN and values beyond the range have no dependable cast to long, so they are settled
        // first. The limit itself is included, because long.MaxValue rounds up to 2^63 as a float,
        // which no longer fits. The final cast drops the fraction: 224.9 becomes 224.
        if (float.IsNaN(value)) return 0;
        if (value >= long.MaxValue) return long.MaxValue;
        if (value <= long.MinValue) return long.MinValue;
        return (long)value;
    }
}
