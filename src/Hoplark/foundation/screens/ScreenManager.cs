using TLCore.UI;

namespace UI;

/// <summary>The game's screen stack, which it drives through <c>GameScreenManager</c>.</summary>
public sealed class ScreenManager : ScreenManagerBase<ScreenManager, Screen>
{
}
