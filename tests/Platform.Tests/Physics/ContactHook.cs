using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>Runs a test's own code when its object's contact begins.</summary>
internal sealed class ContactHook : Component
{
    public Action<Contact> Enter;

    protected internal override void OnContactEnter(Contact contact) => Enter?.Invoke(contact);
}
