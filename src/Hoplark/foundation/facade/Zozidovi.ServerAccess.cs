using TLServer.Server;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The backend: the request queue and the client A/B groups that start-up gave it.</summary>
    public sealed class ServerAccess
    {
        readonly Server m_server;
        readonly ClientABTestSystem m_clientABTestSystem;

        public ServerAccess() { }

        public ServerAccess(Server server, ClientABTestSystem clientABTestSystem)
        {
            m_server = server;
            m_clientABTestSystem = clientABTestSystem;
        }

        public Server GetServer() => m_server;

        /// <summary>Passes its arguments unchanged to the queue and returns the queue key; empty without a queue.</summary>
        public string AddRequest(TLServer.Server.Request request, string groupId, Action<Dictionary<string, object>> errorCallback,
            Action<ResponseObjectHandler> finishedCallback, Action<ResponseObjectHandler> cacheCallback = null, long cacheTimeout = 0, float responseTimeout = -1f) =>
            m_server?.QueueRequest(request, groupId, errorCallback, finishedCallback, cacheCallback, cacheTimeout, responseTimeout) ?? "";

        /// <summary>Writes the response cache file now; true when it is on disk whole.</summary>
        public bool WriteOutCache() => m_server?.WriteOutCache(false) ?? false;
        public bool GetHasAuthPlayer() => !string.IsNullOrEmpty(GetPlayerID());
        public string GetPlayerID() => m_server?.GetAuthPlayer()?.authPlayerId;
        public string GetInstallID() => m_server?.GetAuthPlayer()?.authInstallId;
        public string GetPlatformID() => m_server?.GetAuthPlayer()?.authGameEditionId;
        public bool GetIsLiveEnvironment() => m_server?.IsCurrentEnvironmentLive() ?? false;
        public string GetClientABGroupIDFromTestID(string testID) => m_clientABTestSystem?.GetGroupIDFromTestID(testID);
    }

    /// <summary>The backend step of start-up hands the queue and the A/B groups over; the first call wins.</summary>
    public static void InitialiseServerZozidovi(Server server, ClientABTestSystem clientABTestSystem) =>
        Instance.m_serverAccess ??= new ServerAccess(server, clientABTestSystem);
}
