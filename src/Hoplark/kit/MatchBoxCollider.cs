using Engine;

namespace TLGameplay;

/// <summary>A marker component without behaviour.</summary>
public sealed class MatchBoxCollider : Component
{
}
