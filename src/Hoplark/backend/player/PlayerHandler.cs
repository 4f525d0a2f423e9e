/*
 * Drives the player's start-up from Initialise, which subscribes to the static events and then has
 * PlayerServer create or fetch the player. The answers come back through PlayerCreated and
 * HandlePlayer, which both store the player through SetPlayer and then announce it through
 * ServerEvents. The first stored player also triggers the advertising id lookup, whose result is
 * compared with the hash the player already holds. Push tokens and segment ids arrive on their own
 * through the subscribed events.
 */
using TLCore.Utils;
using TLServer.Requests;

namespace TLServer.Server;

/// <summary>
/// Makes sure a backend player exists for this installation: registers a new one or fetches the stored
/// one, then keeps its hashed advertising id and push token current and remembers its segment ids.
/// </summary>
public class PlayerHandler : PlayerServer.IDelegate
{
    PlayerServer m_playerServer;
    Player m_player;
    /// <summary>
    /// Stops SetPlayer from asking twice; HandleIDFAReceived sets it too but asks regardless.
    /// </summary>
    bool m_requestedAdvertisingIDThisBoot;
#pragma warning disable CS0169 // carried, read by nothing
    bool m_sentCountryCode;
#pragma warning restore CS0169
    Server m_server;
    DeviceSettingsManager m_deviceSettingsManager;
    /// <summary>
    /// Null until extra data brings a segment list.
    /// </summary>
    string[] m_segmentIDs;
    ClientABTestSystem m_clientABTestSystem;

    /// <summary>Analytics: "player_created" (country, segment ids) and "hashed_ad_id" (hash).</summary>
    static void SendPlayerCreatedEvent(string country, string[] segments) =>
        TLCore.Zozidovi.Analytics?.AddEvent(new TLAnalytics.Analytics.PlayerCreatedSchema(country, segments));
    static void SendHashedAdIdEvent(string hash) =>
        TLCore.Zozidovi.Analytics?.AddEvent(new TLAnalytics.Analytics.AdvertisingIDSchema(hash));

    public Player CurrentPlayer => m_player;
    public string[] SegmentIDs => m_segmentIDs;

    /// <summary>
    /// Call once per handler: each call subscribes to the events again.
    /// </summary>
    public void Initialise(Server server, DeviceSettingsManager deviceSettingsManager, ClientABTestSystem clientABTestSystem)
    {
        m_server = server;
        m_deviceSettingsManager = deviceSettingsManager;
        m_clientABTestSystem = clientABTestSystem;
        m_playerServer = new PlayerServer(this);
        AppDelegateLoudspeaker.RegisteredForRemoteNotifications += GotNotificationToken;
        DeviceSettings.IDFAReceived += HandleIDFAReceived;
        ServerEvents.ExtraData += UpdatePlayerSegments;
        // Comes last, so the delegate target and the subscriptions exist before an answer can
        // arrive.
        CreateOrGetPlayer(clientABTestSystem);
    }

    void CreateOrGetPlayer(ClientABTestSystem clientABTestSystem)
    {
        var playerId = m_server?.GetAuthPlayer()?.authPlayerId;
        // An empty id, also the result of a missing server or auth player, means registration;
        // test groups are assigned only on that path.
        if (string.IsNullOrEmpty(playerId))
        {
            var groups = clientABTestSystem?.AssignGroups();
            m_playerServer.CreatePlayer(m_server, groups);
        }
        else m_playerServer.GetPlayer(m_server, playerId);
    }

    public void PlayerCreated(Player player)
    {
        // Guarded so that a failing analytics call cannot keep the player from being stored and
        // announced.
        try { SendPlayerCreatedEvent(player?.country, m_segmentIDs); }
        catch (Exception e) { Engine.Log.Exception(e, "[PlayerHandler] player_created event"); }
        // Stored before the event, so listeners that read CurrentPlayer see the new player. A null
        // player is not stored, yet listeners are still called with null.
        SetPlayer(player);
        ServerEvents.SendNewPlayerEvent(player);
    }

    public void HandlePlayer(Player player, ResponseObjectHandler handler)
    {
        SetPlayer(player);
        // The answer's consent record (or none) goes to the consent manager.
        TLCore.Zozidovi.GDPR?.SetConsentRecord(handler?.GetHelperObject<GDPRConsentRecord>());
        ServerEvents.SendGotPlayerEvent(player);
    }

    public void Error() { }

    void SetPlayer(Player player)
    {
        if (player == null) return;
        m_player = player;
        if (m_requestedAdvertisingIDThisBoot) return;
        // Set before the call because the device may answer inside it; a player delivered
        // meanwhile then starts no second lookup.
        m_requestedAdvertisingIDThisBoot = true;
        RunAdvertisingIdPlugin();
    }

    public void HandleIDFAReceived(bool trackingEnabled)
    {
        m_requestedAdvertisingIDThisBoot = true;
        RunAdvertisingIdPlugin();
    }

    /// <summary>The device answers at once when it knows the id, else on a later frame through the message relay.</summary>
    void RunAdvertisingIdPlugin()
    {
        if (m_deviceSettingsManager == null || m_deviceSettingsManager.IsDestroyed) return;
        m_deviceSettingsManager.Settings.RunAdvertisingIdPlugin(GotAdvertisingIdentifier);
    }

    public void GotAdvertisingIdentifier(string advertisingId, bool trackingEnabled)
    {
        // Upper-casing first makes ids that differ only in letter case hash alike, so "ab-1" and
        // "AB-1" count as the same id.
        var hash = Encryption.CalculateMD5Hash((advertisingId ?? "").ToUpperInvariant());
        if (m_player != null)
        {
            // An unchanged hash ends here, skipping the analytics event as well as the update.
            if (m_player.advertisingID == hash) return;
            // The search returns -1 when only 0 and - occur; "00-0A" gives 4 and is uploaded. The
            // event below is sent in both cases.
            if ((advertisingId ?? "").AsSpan().IndexOfAnyExcept('0', '-') >= 0)   // not an all-zero id
                m_playerServer.UpdatePlayerAdvertisingID(m_server?.GetAuthPlayer()?.authPlayerId, hash);
        }
        try { SendHashedAdIdEvent(hash); }
        catch (Exception e) { Engine.Log.Exception(e, "[PlayerHandler] hashed_ad_id event"); }
    }

    public void GotNotificationToken(string token)
    {
        // A token is sent only when a player is held and its stored token differs.
        if (m_player == null || m_player.pushNotificationToken == token) return;
        m_playerServer.UpdatePlayerNotificationToken(m_server?.GetAuthPlayer()?.authPlayerId, token);
    }

    public void UpdatePlayerSegments(Dictionary<string, object> extraData)
    {
        // Extra data without the key leaves the earlier ids in place.
        if (extraData == null || !extraData.TryGetValue("segment_ids", out var value)) return;
        // A value that is not a list clears the ids. Elements are turned into text, so 12 and
        // "vip" become "12" and "vip", and a null element stays null.
        m_segmentIDs = value is IList<object> list ? list.Select(o => o?.ToString()).ToArray() : null;
    }
}
