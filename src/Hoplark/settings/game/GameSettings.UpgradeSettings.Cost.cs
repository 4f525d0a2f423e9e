/*
 * Holds the numbers behind an upgrade's price and the conditions for its free and ad offers.
 * UpgradeSettings carries one as its nested cost, which the base parser constructs when a table
 * names that key; fields with initialisers keep those values when their own key is absent.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    public partial class UpgradeSettings
    {
        /// <summary>A kit upgrade's cost curve and its free and ad offers.</summary>
        public partial class Cost : ServerObjectBase
        {
            public bool exponential;
            public bool quadratic;
            public long initialValue;
            public float increaseValue;
            /// <summary>
            /// Stays -1 when the key is missing, so a reader can tell an absent setting from a
            /// received 0.
            /// </summary>
            public int numberOfUpgradesUnaffordableBeforeFreeOffer = -1;
            public string videoRewardAdLocation;
            public int gamesPlayedThisBootBeforeAdsOffered;
            public bool adPersistsWhenIgnored;
            public int attemptsWhilstAvailableBeforeUpgradeHint = -1;
            /// <summary>
            /// Keeps 100 when the key is missing; a received 0 does overwrite it, since the parser
            /// skips only null or absent entries.
            /// </summary>
            public int freeUpgradeAfterUpgradingChance = 100;

            protected override void AddMappings()
            {
                AddMapping("exponential", nameof(exponential), false);
                AddMapping("quadratic", nameof(quadratic), false);
                AddMapping("initialValue", nameof(initialValue), false);
                AddMapping("increaseValue", nameof(increaseValue), false);
                AddMapping("numberOfUpgradesUnaffordableBeforeFreeOffer", nameof(numberOfUpgradesUnaffordableBeforeFreeOffer), false);
                AddMapping("videoRewardAdLocation", nameof(videoRewardAdLocation), false);
                AddMapping("gamesPlayedThisBootBeforeAdsOffered", nameof(gamesPlayedThisBootBeforeAdsOffered), false);
                AddMapping("adPersistsWhenIgnored", nameof(adPersistsWhenIgnored), false);
                AddMapping("attemptsWhilstAvailableBeforeUpgradeHint", nameof(attemptsWhilstAvailableBeforeUpgradeHint), false);
                AddMapping("freeUpgradeAfterUpgradingChance", nameof(freeUpgradeAfterUpgradingChance), false);
            }
        }
    }
}
