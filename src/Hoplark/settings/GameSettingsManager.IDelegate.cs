namespace TLGameSettings.GameSettings;

public partial class GameSettingsManager
{
    /// <summary>The source of the built-in settings.</summary>
    public interface IDelegate
    {
        /// <summary>The built-in settings document, or null.</summary>
        GameSettings GetGameSettings();
    }
}
