namespace TLGameSettings.GameSettings;

/// <summary>Base of the settings asset types; declares nothing.</summary>
public abstract class GameSettingsScriptableBase
{
}
