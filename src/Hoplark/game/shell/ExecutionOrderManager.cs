using Engine;

/// <summary>Switches the main scene's objects on in list order, so their wake-up work runs in that order.</summary>
public sealed class ExecutionOrderManager : Component
{
    public List<SceneObject> m_executionOrderList = new();

    protected override void OnWake()
    {
        foreach (var obj in m_executionOrderList)
            if (obj != null && !obj.IsDestroyed) obj.SetActive(true);
    }
}
