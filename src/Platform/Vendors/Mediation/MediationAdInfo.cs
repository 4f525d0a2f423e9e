using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vendors.Mediation;

/// <summary>What the SDK tells about one ad: its auction, unit, country, network, revenue and precision.</summary>
public sealed class MediationAdInfo
{
    public MediationAdInfo(string auctionId, string adUnit, string country, string adNetwork, double? revenue, string precision)
    {
        AuctionId = auctionId;
        AdUnit = adUnit;
        Country = country;
        AdNetwork = adNetwork;
        Revenue = revenue;
        Precision = precision;
    }

    public string AuctionId { get; }
    public string AdUnit { get; }
    public string Country { get; }
    public string AdNetwork { get; }
    /// <summary>US dollars; absent when the network did not report one.</summary>
    public double? Revenue { get; }
    public string Precision { get; }

    /// <summary>The impression JSON the SDK writes for this ad.</summary>
    public string ToJson()
    {
        var obj = new JsonObject
        {
            ["auctionId"] = AuctionId,
            ["adUnit"] = AdUnit,
            ["country"] = Country,
            ["adNetwork"] = AdNetwork,
            ["precision"] = Precision,
        };
        if (Revenue.HasValue) obj["revenue"] = Revenue.Value;
        return obj.ToJsonString();
    }

    /// <summary>An ad info read back from an impression's JSON; missing or malformed members stay empty.</summary>
    public static MediationAdInfo FromJson(string json)
    {
        JsonObject obj = null;
        try { obj = string.IsNullOrEmpty(json) ? null : JsonNode.Parse(json) as JsonObject; }
        catch (JsonException) { obj = null; }
        if (obj == null) return new MediationAdInfo(null, null, null, null, null, null);
        return new MediationAdInfo(Text(obj, "auctionId"), Text(obj, "adUnit"), Text(obj, "country"), Text(obj, "adNetwork"),
            Number(obj, "revenue"), Text(obj, "precision"));
    }

    static string Text(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string s) ? s : null;

    static double? Number(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.TryGetValue(out double d) ? d : null;

    public override string ToString() =>
        nameof(MediationAdInfo) + " auctionId: '" + AuctionId + "', adUnit: '" + AdUnit + "', country: '" + Country +
        "', adNetwork: '" + AdNetwork + "', revenue: " +
        (Revenue.HasValue ? Revenue.Value.ToString("R", CultureInfo.InvariantCulture) : "null") + ", precision: '" + Precision + "'";
}
