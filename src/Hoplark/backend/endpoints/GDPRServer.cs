/*
 * Both public updates run through SendUpdatedGDPRAgreed, which wraps a single answer in a consent
 * list and sends it; the answer handlers are empty.
 */
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>Uploads consent answers; kept with the cache file and sent again until answered.</summary>
public class GDPRServer : BaseServer
{
    public void UpdateGDPRAgreed(string version, bool agreed, long time) => SendUpdatedGDPRAgreed(version, agreed, time);
    public void UpdatePrivacyPolicyAgreed(string version, bool agreed, long time) => SendUpdatedGDPRAgreed(version, agreed, time);

    public void SendUpdatedGDPRAgreed(string version, bool agreed, long time)
    {
        // The version becomes the consentID, the only field that can tell a privacy policy answer
        // from a GDPR one.
        var element = new GDPRConsentRecord.Element { consentID = version, status = agreed ? "consented" : "refused", deviceTime = time };
        GDPR.Update(new GDPR.GDPROptions { m_consentList = new[] { element } }, GDPRError, GDPRSuccess, null);
    }

    void GDPRSuccess(ResponseObjectHandler handler) { }
    void GDPRError(Dictionary<string, object> error) { }
}
