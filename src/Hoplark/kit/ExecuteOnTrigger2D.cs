using Engine;
using Engine.Physics;

namespace TLGameplay;

/// <summary>Hands each 2D collider that enters a 2D trigger on its object to the bound handlers.</summary>
public sealed class ExecuteOnTrigger2D : Component
{
    public Action<Collider2D> m_events;

    protected override void OnTriggerEnter2D(Collider2D other) => m_events?.Invoke(other);
}
