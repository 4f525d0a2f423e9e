namespace Engine.Physics;

/// <summary>One call to deliver after the step: to <see cref="Self"/>'s object, about <see cref="Other"/>.</summary>
internal readonly struct PhysicsEvent
{
    public readonly PhysicsEventKind Kind;
    public readonly Collider Self;
    public readonly Collider Other;
    public readonly Contact Contact;

    public PhysicsEvent(PhysicsEventKind kind, Collider self, Collider other, Contact contact)
    {
        Kind = kind;
        Self = self;
        Other = other;
        Contact = contact;
    }
}
