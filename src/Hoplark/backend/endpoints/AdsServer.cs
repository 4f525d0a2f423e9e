/*
 * Sends one ad impression record, the caller's JSON and unique id joined with the vendor id and
 * the device time; both answer handlers are empty, so callers learn nothing of the outcome.
 */
using TLCore.Utils;
using TLServer.Server;

namespace TLServer.Requests;

public class AdsServer : BaseServer
{
    public void SendMopubILRD(string json, string uniqueId)
    {
        var options = new AdsRequests.MopubILDROptions
        {
            m_vendorID = BackendPlatform.VendorId,
            m_impressionData = json,
            m_adUniqueID = uniqueId,
            m_deviceTime = TimeUtils.GetEpochTimeMills(),
            cacheTimeOut = 0,
        };
        AdsRequests.MopubILRD(options, MopubILRDError, MopubILRDSuccess);
    }

    void MopubILRDSuccess(ResponseObjectHandler handler) { }
    void MopubILRDError(Dictionary<string, object> error) { }
}
