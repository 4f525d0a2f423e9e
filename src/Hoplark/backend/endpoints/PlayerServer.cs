/*
 * Wraps the player requests and reduces their outcomes to three delegate calls: PlayerCreated
 * after registration, HandlePlayer after a fetch or an update, and Error for a failure of any of
 * these. The single-field update methods share Update, which adds the request group id.
 * UpdateAcquisition stands apart, as it passes no handlers and reports nothing back.
 */
using TLCore.Firebase;
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>The player handler's server: registration, fetch and updates of the player.</summary>
public class PlayerServer : BaseServer
{
    public interface IDelegate
    {
        void HandlePlayer(Player player, ResponseObjectHandler handler);
        void PlayerCreated(Player player);
        void Error();
    }

    readonly IDelegate m_delegate;

    public PlayerServer(IDelegate playerDelegate) => m_delegate = playerDelegate;

    /// <summary>
    /// The new player arrives through NewPlayerSuccess, not as a return value; no request group id
    /// is passed here, unlike in the other calls.
    /// </summary>
    public void CreatePlayer(TLServer.Server.Server server, Dictionary<string, object> clientABGroups) =>
        PlayersRequest.CreateUser(server, BackendPlatform.DeviceLanguageCode, clientABGroups, NewPlayerError, NewPlayerSuccess, null);

    public void GetPlayer(TLServer.Server.Server server, string playerId) =>
        PlayersRequest.GetUsers(server, playerId, new PlayersRequest.UsersOptions { m_playerIDs = new[] { playerId }, requestGroupId = m_requestGroupId },
            GetPlayerError, GetPlayerSuccess, null);

    /// <summary>
    /// Each of these four methods fills in just one option, so the remaining ones keep their
    /// defaults in the request.
    /// </summary>
    public void UpdatePlayer(string playerId, string countryCode) => Update(playerId, new PlayersRequest.UpdateOptions { m_countryCode = countryCode });
    public void UpdatePlayerAdvertisingID(string playerId, string advertisingId) => Update(playerId, new PlayersRequest.UpdateOptions { m_advertisingID = advertisingId });
    public void UpdatePlayerVendorID(string playerId, string vendorId) => Update(playerId, new PlayersRequest.UpdateOptions { m_vendorID = vendorId });
    public void UpdatePlayerNotificationToken(string playerId, string token) => Update(playerId, new PlayersRequest.UpdateOptions { m_notificationToken = token });

    void Update(string playerId, PlayersRequest.UpdateOptions options)
    {
        options.requestGroupId = m_requestGroupId;
        PlayersRequest.UpdateUser(playerId, options, UpdatePlayerError, UpdatePlayerSuccess, null);
    }

    public void UpdateAcquisition(string playerId, Player.Acquisition acquisition) =>
        PlayersRequest.UpdatePlayerAcquisitionData(new PlayersRequest.UpdatePlayerAcquisitionDataOptions { m_playerID = playerId, m_acquisition = acquisition, requestGroupId = m_requestGroupId }, null, null);

    void NewPlayerSuccess(ResponseObjectHandler handler)
    {
        // The new player is expected as the first hit; a null handler and a missing player both
        // lead to the failure path below.
        var player = handler?.GetHitFromIndex<Player>(0);
        if (player == null)
        {
            // An answer without the new player is a failed registration: retried at the next start.
            NewPlayerError(new Dictionary<string, object> { ["code"] = -2, ["status"] = "no player in the answer" });
            return;
        }
        m_delegate?.PlayerCreated(player);
    }

    void NewPlayerError(Dictionary<string, object> error)
    {
        // A missing or null entry falls back to -2 or "none", so a null error is logged as "code:
        // -2, status: none".
        var code = error != null && error.TryGetValue("code", out var c) && c != null ? c : -2;
        var status = error != null && error.TryGetValue("status", out var s) && s != null ? s : "none";
        FirebaseManager.LogMessage("NewPlayerError code: " + code + ", status: " + status);
        // The exception is only created to be logged, not thrown, so the delegate's Error call
        // below still runs.
        FirebaseManager.LogException(new Exception("NewPlayerError"));
        m_delegate?.Error();
    }

    /// <summary>
    /// The delegate must accept a null player: with a null handler, HandlePlayer is still called,
    /// and both of its arguments are null.
    /// </summary>
    void GetPlayerSuccess(ResponseObjectHandler handler) => m_delegate?.HandlePlayer(handler?.GetHitFromIndex<Player>(0), handler);
    void GetPlayerError(Dictionary<string, object> error) => m_delegate?.Error();
    void UpdatePlayerSuccess(ResponseObjectHandler handler) => m_delegate?.HandlePlayer(handler?.GetHitFromIndex<Player>(0), handler);
    void UpdatePlayerError(Dictionary<string, object> error) => m_delegate?.Error();
}
