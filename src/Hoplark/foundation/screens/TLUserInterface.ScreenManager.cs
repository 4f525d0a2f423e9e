using TLCore.UI;

namespace TLUserInterface;

/// <summary>The SDK's second screen stack, of the same design as the game's; the system reads only its canvas.</summary>
public sealed class ScreenManager : ScreenManagerBase<ScreenManager, Screen>
{
}
