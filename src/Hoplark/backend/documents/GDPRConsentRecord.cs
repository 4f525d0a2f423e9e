namespace TLServer.Requests;

/// <summary>The server's copy of the player's consents ("gdpr_consent_record").</summary>
public class GDPRConsentRecord : ServerObjectDocument
{
    public Element[] consents;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("consents", nameof(consents), false);
    }

    /// <summary>One consent: its id, status and device time; all three are uploaded.</summary>
    public class Element : ServerObjectBase
    {
        public string consentID;
        public string status;
        public long deviceTime;

        protected override void AddMappings()
        {
            AddMapping("consent_id", nameof(consentID), true);
            AddMapping("status", nameof(status), true);
            AddMapping("device_time", nameof(deviceTime), true);
        }
    }
}
