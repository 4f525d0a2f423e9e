using TLCore.Utils;

namespace TLGameplay;

/// <summary>An empty marker where a game places the ad icon; it does nothing when it wakes.</summary>
public sealed class AndroidAdIcon : BaseBehaviour
{
    protected override void OnWake() { }
}
