/*
 * Maps the backend's player record onto plain public fields. AddMappings pairs each server key
 * with the field that holds its value, and the nested Acquisition class does the same for the
 * entries of the acquisition array. Nothing here checks or converts a value, so readers must
 * expect nulls and defaults.
 */
namespace TLServer.Requests;

/// <summary>The backend's player record ("player").</summary>
public class Player : ServerObjectDocument
{
    public string country;
    public string pushNotificationToken;
    public string status;
    public long lastActive;
    public string playerType;
    public Acquisition[] acquisition;
    public bool recordAnalytics;
    public string advertisingID;
    public string vendorID;
    public bool pristinePlayer;
    public string facebookBusinessToken;
    public string adjustID;

    /// <summary>
    /// The class doesn't check playerType against these four texts, so code that compares them must
    /// cope with null or another value.
    /// </summary>
    public const string TOVREL_PLAYER = "tovrel_player";
    public const string REGULAR_PLAYER = "regular_player";
    public const string GUEST_PLAYER = "guest_player";
    public const string GHOST_PLAYER = "ghost_player";

    protected override void AddMappings()
    {
        // The base table is filled first; without this call the document would lose the entries
        // its base class adds.
        base.AddMappings();
        AddMapping("country", nameof(country), false);
        AddMapping("push_notification_token", nameof(pushNotificationToken), false);
        AddMapping("status", nameof(status), false);
        AddMapping("last_active", nameof(lastActive), false);
        AddMapping("player_type", nameof(playerType), false);
        AddMapping("acquisition", nameof(acquisition), false);
        AddMapping("record_analytics", nameof(recordAnalytics), false);
        AddMapping("advertising_id", nameof(advertisingID), false);
        AddMapping("vendor_id", nameof(vendorID), false);
        AddMapping("pristine_player", nameof(pristinePlayer), false);
        AddMapping("facebook_business_token", nameof(facebookBusinessToken), false);
        AddMapping("adjust_id", nameof(adjustID), false);
    }

    /// <summary>One acquisition record of the player.</summary>
    public class Acquisition : ServerObjectBase
    {
        public string status;
        public string source;
        public string sourceHash;
        public string campaign;
        public string campaignHash;

        protected override void AddMappings()
        {
            // These keys belong to the acquisition entry's own table, so "status" here doesn't
            // clash with the player's "status".
            AddMapping("status", nameof(status), false);
            AddMapping("source", nameof(source), false);
            AddMapping("source_hash", nameof(sourceHash), false);
            AddMapping("campaign", nameof(campaign), false);
            AddMapping("campaign_hash", nameof(campaignHash), false);
        }
    }
}
