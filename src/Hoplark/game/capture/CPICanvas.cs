using Engine;

/// <summary>Keeps the level-complete screen hidden until the staged scene signals completion.</summary>
public sealed class CPICanvas : Component
{
    public SceneObject m_levelCompleteScreen;

    protected override void OnWake()
    {
        m_levelCompleteScreen?.SetActive(false);
        CPICompletedEvent.CPILevelComplete += CPICompletedEvent_CPILevelComplete;
    }

    protected override void OnDestroyed() => CPICompletedEvent.CPILevelComplete -= CPICompletedEvent_CPILevelComplete;

    public void CPICompletedEvent_CPILevelComplete() => m_levelCompleteScreen?.SetActive(true);
}
