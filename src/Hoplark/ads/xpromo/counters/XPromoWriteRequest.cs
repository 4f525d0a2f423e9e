/*
 * Sends the client's counters to the backend and clears session impressions only once the write is
 * answered. DoServerWriteRequest builds the body from the read and write structures and snapshots
 * the impressions it sends; Written then passes that snapshot back to the write structure for
 * cleaning.
 */
namespace TLXPromo.LowLatency;

/// <summary>The counters write ("write"): the player record, the creative map and the session's impressions.</summary>
public class XPromoWriteRequest : XPromoRequestBase<string, string>
{
    readonly Action<Dictionary<string, object>> m_serverDataStructureCallBack;
    readonly LowLatencyClientReadStructure m_readServerStructure;
    readonly LowLatencyClientWriteStructure m_writeServerStructure;
    List<Impression> m_lastSent;

    public XPromoWriteRequest(Action<Dictionary<string, object>> callback, LowLatencyClientReadStructure readStructure, LowLatencyClientWriteStructure writeStructure)
    {
        m_serverDataStructureCallBack = callback;
        m_readServerStructure = readStructure;
        m_writeServerStructure = writeStructure;
    }

    /// <summary>Sends only when a player record exists.</summary>
    public void DoServerWriteRequest()
    {
        if (m_readServerStructure?.GetCurrentPlayerData() == null) return;
        var body = GetPlayerAndGameID(true);
        body["low_latency_data"] = m_readServerStructure.ReturnClientReadAndWriteStructureAsHashTable();
        // A copy, because impressions may be added while the request is in flight; the clean-up
        // must name only those that were sent.
        var sent = new List<Impression>(m_writeServerStructure.SessionImpressions);
        if (sent.Count > 0)
        {
            var list = new List<object>(sent.Count);
            foreach (var impression in sent) list.Add(LowLatencyJson.ToTable(impression));
            body["impressions"] = list;
        }
        m_lastSent = sent;
        // The lambda holds this send's own list, so a later write that replaces m_lastSent does
        // not change what this answer cleans.
        m_requests.SendXPromoWriteRequest(body, text => Written(text, sent), ErrorCallback);
    }

    public override void SuccessCallback(string result) => Written(result, m_lastSent);

    // A failed write keeps the session's impressions for the next write.
    public override void ErrorCallback(string error) { }

    void Written(string text, List<Impression> sent)
    {
        // An empty answer does not confirm the write, so the impressions are kept as after an
        // error.
        if (string.IsNullOrEmpty(text)) return;
        m_writeServerStructure.CleanSessionImpressionData(sent);
    }
}
