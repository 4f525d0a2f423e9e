/*
 * Handles the settings button's press by showing PopUpSettings under its own prefab name.
 */
using TLCore.UI;
using TLCore.Utils;

namespace TLUserInterface;

/// <summary>Opens the settings pop-up.</summary>
public sealed class SettingsButton : BaseBehaviour
{
    public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME);
}
