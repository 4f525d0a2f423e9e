/*
 * Asks the backend for bid predictions and hands the usable hits to one callback.
 * DoXPromoPredictRequest takes the body from the write structure and sends it, then
 * SuccessCallback or ErrorCallback passes the outcome to Report. The callback gets null when there
 * is no body, no usable hit or an error, so its handler must accept null.
 */
using Engine;
using TLServer.Requests;
using TLServer.Server;

namespace TLXPromo.LowLatency;

/// <summary>The bid prediction request, through the backend queue as POST "xpromo/predict".</summary>
public class XPromoPredictWriteRequest : XPromoRequestBase<ResponseObjectHandler, Dictionary<string, object>>
{
    readonly Action<List<XPromoPredict>> m_serverDataStructureCallBack;
    readonly LowLatencyClientWriteStructure m_writeServerStructure;

    public XPromoPredictWriteRequest(Action<List<XPromoPredict>> callback, LowLatencyClientWriteStructure writeStructure)
    {
        m_serverDataStructureCallBack = callback;
        m_writeServerStructure = writeStructure;
    }

    public Dictionary<string, object> GetDataForPredictRequest(string adUnit, string location, bool noFill, float cost, string creativeID) =>
        m_writeServerStructure?.ReturnXPromoPredictStructure(adUnit, location, noFill, cost, creativeID);

    public void DoXPromoPredictRequest(string adUnit, string location, bool noFill, float cost, string creativeID)
    {
        var body = GetDataForPredictRequest(adUnit, location, noFill, cost, creativeID);
        // With no body nothing is sent, but the callback still hears null, before this method
        // returns.
        if (body == null)
        {
            Report(null);
            return;
        }
        m_requests.SendXPromoPredictRequest(body, SuccessCallback, ErrorCallback);
    }

    public override void SuccessCallback(ResponseObjectHandler result)
    {
        // The list is made at the first usable hit, so an answer with three hits of another type
        // reports null, not an empty list.
        List<XPromoPredict> list = null;
        int n = result?.GetNumHits() ?? 0;
        for (int i = 0; i < n; i++)
        {
            if (result.GetHitFromIndex(i) is not XPromoPredict predict) continue;
            (list ??= new List<XPromoPredict>()).Add(predict);
        }
        Report(list);
    }

    public override void ErrorCallback(Dictionary<string, object> error) => Report(null);

    void Report(List<XPromoPredict> list)
    {
        if (m_serverDataStructureCallBack == null) return;
        // A throwing handler is logged here, so the code that delivered the answer does not see
        // the exception.
        try { m_serverDataStructureCallBack(list); }
        catch (Exception e) { Log.Exception(e, "Counters: the prediction handler failed"); }
    }
}
