/*
 * Groups the progress reward's fill amounts, timing and ad offer under keys of the same names. No
 * field has an initialiser, so a group received without isEnabled reads as switched off.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The progress reward: how much a level fills, how fast, and its rewarded-ad offer.</summary>
    public partial class ProgressRewardSettings : ServerObjectBase
    {
        public int progressTowardsRewardDefault;
        /// <summary>
        /// A float element is rounded to int with ties going to the even number, so 2.5 gives 2 and
        /// 3.5 gives 4; a null element throws.
        /// </summary>
        public int[] progressTowardsRewardOverride;
        public long fillLerpTime;
        public bool isEnabled;
        public bool useRewardAd;
        public string adLocation;
        public long timeBeforeNoThanksShown;

        protected override void AddMappings()
        {
            AddMapping("progressTowardsRewardDefault", nameof(progressTowardsRewardDefault), false);
            AddMapping("progressTowardsRewardOverride", nameof(progressTowardsRewardOverride), false);
            AddMapping("fillLerpTime", nameof(fillLerpTime), false);
            AddMapping("isEnabled", nameof(isEnabled), false);
            AddMapping("useRewardAd", nameof(useRewardAd), false);
            AddMapping("adLocation", nameof(adLocation), false);
            AddMapping("timeBeforeNoThanksShown", nameof(timeBeforeNoThanksShown), false);
        }
    }
}
