using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>Counts stay calls without allocating, to watch the engine's own allocations.</summary>
internal sealed class StayCounter : Component
{
    public int Contacts;
    public int Triggers;

    protected internal override void OnContactStay(Contact contact) => Contacts++;
    protected internal override void OnTriggerStay(Collider other) => Triggers++;
}
