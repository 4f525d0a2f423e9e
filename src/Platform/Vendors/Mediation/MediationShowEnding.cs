namespace Vendors.Mediation;

/// <summary>How a scripted show ends.</summary>
public enum MediationShowEnding
{
    /// <summary>Watched to the end: a rewarded video rewards, then closes; an interstitial closes after its countdown.</summary>
    WatchToEnd,
    /// <summary>Watched to the end, closed first, the reward following after the script's delay.</summary>
    CloseThenReward,
    /// <summary>Watched to the end and closed, and no reward ever comes.</summary>
    CloseWithoutReward,
    /// <summary>Closed by the player after the script's delay, before the end.</summary>
    CloseEarly,
    /// <summary>The show fails with the script's code.</summary>
    Fail,
}
