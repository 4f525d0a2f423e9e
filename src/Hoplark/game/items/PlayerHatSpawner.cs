using Engine;
using TLCore.Utils;

/// <summary>Puts a copy of the worn hat's model on the character whenever the hat changes.</summary>
public sealed class PlayerHatSpawner : BaseBehaviour
{
    SceneObject m_currentHat;

    public SceneObject CurrentHat => m_currentHat;

    protected override void OnWake() => GameplayEvents.HatChanged += HatChanged;

    protected override void OnStart() => HatChanged();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.HatChanged -= HatChanged;
    }

    public void HatChanged()
    {
        if (m_currentHat != null) SceneObject.Destroy(m_currentHat);
        m_currentHat = null;
        var model = HatManager.Instance.GetCurrentHat()?.hatGO;
        if (model != null) m_currentHat = model.Instantiate(Transform);
    }
}
