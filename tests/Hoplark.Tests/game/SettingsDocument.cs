using TLCore;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game;

/// <summary>
/// The settings manager of start-up in the facade, its document the one given, with no backend to refresh it
/// from: the game's reads of the settings go through the facade as they do in play.
/// </summary>
public sealed class SettingsDocument : GameSettingsManager.IDelegate, IGameSettingsServices
{
    readonly GameSettings m_document;

    SettingsDocument(GameSettings document) => m_document = document;

    public static void Install(GameSettings document)
    {
        var manager = new GameSettingsManager();
        var source = new SettingsDocument(document);
        manager.Initialise(source, source);
        Zozidovi.InitialiseGameSettingsZozidovi(manager);
        Assert.Same(document, Zozidovi.GameSettings.GetGameSettings()); // the facade had no settings yet
    }

    public GameSettings GetGameSettings() => m_document;

    public void GetGameSettings(GameSettingsManager manager, int cacheTimeout) { }
    public void WriteOutCache() { }
    public void ListenForNewPlayer(GameSettingsManager manager) { }
    public long GetEpochTimeMills() => TLCore.Utils.TimeUtils.GetEpochTimeMills();
    public bool HasUsageStatistics => false;
    public int GetNumberOfBoots() => 0;
    public long LoadingStartTime => -1;
    public void AddGameSettingsReceivedEvent(float gameSettingsDuration, int gameBootCount) { }
}
