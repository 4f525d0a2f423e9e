namespace Vendors.Mediation;

/// <summary>A scripted course of one show.</summary>
public sealed class MediationShowScript
{
    MediationShowScript(MediationShowEnding ending, float seconds, int code, string description)
    {
        Ending = ending;
        Seconds = seconds;
        Code = code;
        Description = description;
    }

    public MediationShowEnding Ending { get; }
    /// <summary>For <see cref="MediationShowEnding.CloseEarly"/> the time before the close; for
    /// <see cref="MediationShowEnding.CloseThenReward"/> the time from the close to the reward.</summary>
    public float Seconds { get; }
    public int Code { get; }
    public string Description { get; }

    public static MediationShowScript WatchToEnd() => new(MediationShowEnding.WatchToEnd, 0f, 0, null);
    public static MediationShowScript CloseThenReward(float rewardAfterSeconds) => new(MediationShowEnding.CloseThenReward, rewardAfterSeconds, 0, null);
    public static MediationShowScript CloseWithoutReward() => new(MediationShowEnding.CloseWithoutReward, 0f, 0, null);
    public static MediationShowScript CloseEarly(float afterSeconds) => new(MediationShowEnding.CloseEarly, afterSeconds, 0, null);
    public static MediationShowScript Fail(int code, string description = "Show failed") => new(MediationShowEnding.Fail, 0f, code, description);
}
