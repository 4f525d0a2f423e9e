namespace Engine.Physics;

/// <summary>A contact between two colliders as one side sees it.</summary>
public sealed class Contact
{
}
