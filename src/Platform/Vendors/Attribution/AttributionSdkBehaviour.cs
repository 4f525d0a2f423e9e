using Engine;

namespace Vendors.Attribution;

/// <summary>
/// The SDK's own component, beside the game's callback object: the SDK's messages to the game are
/// delivered from here, on the main thread, on a frame after the call that caused them.
/// </summary>
public sealed class AttributionSdkBehaviour : Component
{
    /// <summary>The SDK this component delivers for; the current one unless a test gives another.</summary>
    public AttributionSdk Sdk { get; set; }

    protected internal override void OnUpdate() => (Sdk ?? AttributionSdk.Current).Deliver(SceneObject.Loop.Time.FrameCount);
}
