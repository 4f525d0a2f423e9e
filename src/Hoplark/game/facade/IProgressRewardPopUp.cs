/// <summary>What the unlock flow needs of the kit's progress-reward pop-up.</summary>
public interface IProgressRewardPopUp
{
    void Config(int levelForOverride, Action<ProgressRewardManager.Result> callback);
}
