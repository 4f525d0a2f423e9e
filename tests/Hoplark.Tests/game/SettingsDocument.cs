using TLCore;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game;

/// <summary>A settings document handed to a settings manager as its built-in one.</summary>
public sealed class SettingsDocument(GameSettings document) : GameSettingsManager.IDelegate
{
    /// <summary>
    /// The settings manager of start-up in the facade, its document the one given, with no backend to refresh it
    /// from: the game's reads of the settings go through the facade as they do in play.
    /// </summary>
    public static void Install(GameSettings document)
    {
        var manager = new GameSettingsManager();
        manager.Initialise(new SettingsDocument(document), new NoSettingsBackend());
        Zozidovi.InitialiseGameSettingsZozidovi(manager);
        Assert.Same(document, Zozidovi.GameSettings.GetGameSettings()); // the facade had no settings yet
    }

    public GameSettings GetGameSettings() => document;
}

/// <summary>Settings services with no backend behind them: nothing is fetched or cached, and no statistics are kept.</summary>
public sealed class NoSettingsBackend(int boots = 0) : IGameSettingsServices
{
    public void GetGameSettings(GameSettingsManager manager, int cacheTimeout) { }
    public void WriteOutCache() { }
    public void ListenForNewPlayer(GameSettingsManager manager) { }
    public long GetEpochTimeMills() => TLCore.Utils.TimeUtils.GetEpochTimeMills();
    public bool HasUsageStatistics => false;
    public int GetNumberOfBoots() => boots;
    public long LoadingStartTime => -1;
    public void AddGameSettingsReceivedEvent(float gameSettingsDuration, int gameBootCount) { }
}
