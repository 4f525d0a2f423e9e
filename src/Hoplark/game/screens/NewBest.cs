using TLCore.UI;
using TLCore.Utils;

/// <summary>The new-best banner of a run: in and out when the best distance is passed, gone when the results open.</summary>
public sealed class NewBest : BaseBehaviour
{
    public const string ANIM_NEWBESTIN = "NewBestIn";
    public const string ANIM_NEWBESTLOOP = "NewBestLoop";
    public const string ANIM_NEWBESTOUT = "NewBestOut";

    public UIAnimator m_anim;

    protected override void OnWake()
    {
        GameplayEvents.NewHighscore += OnNewHighscore;
        GameplayEvents.ResultsOpened += OnResultsOpened;
    }

    protected override void OnDestroyed()
    {
        GameplayEvents.NewHighscore -= OnNewHighscore;
        GameplayEvents.ResultsOpened -= OnResultsOpened;
        base.OnDestroyed();
    }

    void OnNewHighscore()
    {
        if (!Tovrel.GetBool(BucketFTUE.COMPLETED_FTUE, false) || !SceneObject.ActiveInHierarchy) return;
        m_anim?.PlayAnimation(ANIM_NEWBESTIN, () => m_anim?.PlayAnimation(ANIM_NEWBESTOUT));
    }

    void OnResultsOpened() => SceneObject.SetActive(false);
}
