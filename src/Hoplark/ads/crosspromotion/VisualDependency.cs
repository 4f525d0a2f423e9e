using Engine;

namespace TLCrossPromotion;

/// <summary>An object switched with the player: to <see cref="show"/> when it shows, to the opposite when it hides.</summary>
public sealed class VisualDependency
{
    public bool show;
    public SceneObject gameObject;
}
