using Engine.Storage;
using TLCore.Utils;

namespace TLServer.Requests;

public static class XPromoCampaignExtensions
{
    public enum CampaignType
    {
        ML = 0,
        TESTING = 1,
        BOOST = 2,
        DISABLED = 3,
    }

    public static CampaignType GetCampaignType(this XPromoCampaign campaign) => campaign?.type switch
    {
        "ml" => CampaignType.ML,
        "testing" => CampaignType.TESTING,
        "boost" => CampaignType.BOOST,
        _ => CampaignType.DISABLED,
    };

    /// <summary>The campaign's public fields under their field names, as a table; null when it cannot be read back.</summary>
    public static Dictionary<string, object> GetHashtable(this XPromoCampaign campaign) => FieldTable(campaign);

    internal static Dictionary<string, object> FieldTable(object record)
    {
        if (record == null) return null;
        try
        {
            if (JsonSerializer.JsonDecode(PlainJson.ToJson(record)) is not Dictionary<string, object> table) return null;
            // The object model's own bookkeeping fields are not part of the record.
            foreach (var key in table.Keys.Where(k => k.StartsWith("m_", StringComparison.Ordinal)).ToArray()) table.Remove(key);
            return table;
        }
        catch (Exception e)
        {
            Engine.Log.Warning("[XPromo] field table of " + record.GetType().Name + " failed: " + e.Message);
            return null;
        }
    }
}
