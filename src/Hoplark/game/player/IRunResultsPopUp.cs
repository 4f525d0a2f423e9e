/// <summary>What the run's end hands to the results pop-up beyond its coins.</summary>
public interface IRunResultsPopUp
{
    void ShowBestDistance(float distance);
    /// <summary>0: the jump line failed; 1: a ring failed.</summary>
    void ShowToolTip(int type);
    void DisplayCollectButtonOnDelay();
}
