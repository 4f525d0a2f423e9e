using TLServer.Server;

namespace TLGameSettings.GameSettings;

/// <summary>The document types of the settings subsystem in the object-type registry.</summary>
public static class GameSettingsTypes
{
    public const string GAME = "game";

    /// <summary>Registers "game"; a second call, or an earlier registration of the name, changes nothing.</summary>
    public static void Register() => ServerObjectFactory.RegisterType<GameSettings>(GAME);
}
