/*
 * Turns consent elements into tables and queues them as one PUT. The queue flags and the cache
 * settings are fixed here, whatever the caller chose.
 */
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>The consent upload: PUT "gdpr" action "consent", kept with the cache file until answered.</summary>
public static class GDPR
{
    public class GDPROptions : BaseOptions
    {
        public GDPRConsentRecord.Element[] m_consentList;

        public override void UpdateArgs(Dictionary<string, object> args)
        {
            base.UpdateArgs(args);
            // Null elements are dropped and a null list becomes an empty one, so the key holds a
            // list in every case. ToList builds the tables now, not when the request is sent.
            args["consent_list"] = (m_consentList ?? Array.Empty<GDPRConsentRecord.Element>())
                .Where(e => e != null).Select(e => (object)e.GenerateHashTable(true)).ToList();
        }
    }

    public static void Update(GDPROptions options, Action<Dictionary<string, object>> error,
        Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("PUT", "gdpr", null, "consent");
        request.retryRequestFromDisk = true;
        request.ignoreFrozenRequestsFlag = true;
        options ??= new GDPROptions();
        // Written into the caller's own object, so a reused options instance keeps these values.
        options.requestGroupId = "";
        options.cacheTimeOut = 0;
        RequestQueueing.Queue(request, options, error, success, cache);
    }
}
