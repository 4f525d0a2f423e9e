using Engine;
using TLCore.Utils;

namespace TLXPromo.LowLatency;

/// <summary>The counters read ("read") and the creative read ("creative-read").</summary>
public class XPromoReadRequest : XPromoRequestBase<string, string>
{
    Dictionary<string, object> m_readResponse;
    Action<Dictionary<string, object>> m_serverDataStructureCallBack;
    Dictionary<string, object> m_serverReadResponse;
    readonly XPromoLowLatencyCountersManager m_xpromoLowLatencyCountersManager;
    string m_currentCreativeID;

    public XPromoReadRequest(Action<Dictionary<string, object>> callback, XPromoLowLatencyCountersManager manager)
    {
        m_serverDataStructureCallBack = callback;
        m_xpromoLowLatencyCountersManager = manager;
        DoServerReadRequest(callback);
    }

    public Dictionary<string, object> LastAnswer => m_serverReadResponse;

    public void DoServerReadRequest(Action<Dictionary<string, object>> callback)
    {
        m_serverDataStructureCallBack = callback;
        var body = GetPlayerAndGameID(false);
        body["creative_ids"] = GetCreativesIDs();
        // Each send keeps its own callback, so a counters read and a creative read in flight together each
        // reach their own handler.
        m_requests.SendXPromoReadRequest(body, text => Answer(text, callback), error => Failed(error, callback));
    }

    public void DoServerCreativeReadRequest(Action<Dictionary<string, object>> callback, string creativeID)
    {
        m_serverDataStructureCallBack = callback;
        m_currentCreativeID = creativeID;
        var body = new Dictionary<string, object>
        {
            ["player_idfv"] = VendorID.get ?? "",
            ["creative_ids"] = CreateCreativeID(creativeID),
        };
        m_requests.SendCreativeReadRequest(body, text => Answer(text, callback), error => Failed(error, callback));
    }

    /// <summary>The saved creatives, each id mapped to its record.</summary>
    Dictionary<string, object> GetCreativesIDs() =>
        LowLatencyJson.ConvertDictionaryToHashtable(m_xpromoLowLatencyCountersManager?.GetStoredCreatives());

    static Dictionary<string, object> CreateCreativeID(string creativeID) =>
        new() { [creativeID ?? ""] = LowLatencyJson.ToTable(new Xpromo()) };

    public override void SuccessCallback(string result) => Answer(result, m_serverDataStructureCallBack);

    public override void ErrorCallback(string error) => Failed(error, m_serverDataStructureCallBack);

    void Answer(string text, Action<Dictionary<string, object>> callback)
    {
        // An empty answer also ends the read (with nothing to take), or the prediction gate would stay shut.
        if (string.IsNullOrEmpty(text))
        {
            Invoke(callback, null);
            return;
        }
        var decoded = JsonSerializer.JsonDecode(text) as Dictionary<string, object>;
        var copy = decoded == null ? null : new Dictionary<string, object>();
        if (copy == null || !ParseRecursive(decoded, copy, 0))
        {
            // An unusable answer counts as a failed read: the counters stay, the read still ends.
            Log.Warning("Counters: an answer of the counter service is not an object of texts and objects; ignored.");
            Invoke(callback, null);
            return;
        }
        m_readResponse = decoded;
        m_serverReadResponse = copy;
        Invoke(callback, copy);
    }

    void Failed(string error, Action<Dictionary<string, object>> callback) => Invoke(callback, null);

    static void Invoke(Action<Dictionary<string, object>> callback, Dictionary<string, object> table)
    {
        if (callback == null) return;
        try { callback(table); }
        catch (Exception e) { Log.Exception(e, "Counters: a read handler failed"); }
    }

    /// <summary>Copies texts and nested objects; any other value makes the answer unusable.</summary>
    static bool ParseRecursive(Dictionary<string, object> from, Dictionary<string, object> to, int depth)
    {
        if (depth > JsonSerializer.MAX_DEPTH) return false;
        foreach (var (key, value) in from)
        {
            switch (value)
            {
                case string s: to[key] = s; break;
                case null: to[key] = new Dictionary<string, object>(); break;
                case Dictionary<string, object> inner:
                    var child = new Dictionary<string, object>();
                    to[key] = child;
                    if (!ParseRecursive(inner, child, depth + 1)) return false;
                    break;
                default: return false;
            }
        }
        return true;
    }
}
