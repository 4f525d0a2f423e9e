using Engine;
using Engine.Physics;

namespace TLGameplay;

/// <summary>Hands each collider that enters a trigger on its object to the bound handlers.</summary>
public sealed class ExecuteOnTrigger : Component
{
    public Action<Collider> m_events;

    protected override void OnTriggerEnter(Collider other) => m_events?.Invoke(other);
}
