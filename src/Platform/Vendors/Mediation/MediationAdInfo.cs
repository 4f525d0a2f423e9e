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

    /// <summary>
    /// An ad info read back from an impression's JSON; missing or malformed members stay empty, a repeated
    /// member keeps its last value, and text that cannot be read (a lone surrogate) counts as missing.
    /// </summary>
    public static MediationAdInfo FromJson(string json)
    {
        string auctionId = null, adUnit = null, country = null, adNetwork = null, precision = null;
        double? revenue = null;
        try
        {
            using var doc = string.IsNullOrEmpty(json) ? null : JsonDocument.Parse(json);
            if (doc?.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var member in doc.RootElement.EnumerateObject())
                {
                    switch (Name(member))
                    {
                        case "auctionId": auctionId = Text(member.Value); break;
                        case "adUnit": adUnit = Text(member.Value); break;
                        case "country": country = Text(member.Value); break;
                        case "adNetwork": adNetwork = Text(member.Value); break;
                        case "precision": precision = Text(member.Value); break;
                        case "revenue": revenue = member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetDouble(out var d) && double.IsFinite(d) ? d : null; break;
                    }
                }
            }
        }
        catch (JsonException)
        {
            auctionId = adUnit = country = adNetwork = precision = null;
            revenue = null;
        }
        return new MediationAdInfo(auctionId, adUnit, country, adNetwork, revenue, precision);
    }

    static string Name(JsonProperty member)
    {
        try { return member.Name; }
        catch (InvalidOperationException) { return null; }
    }

    static string Text(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    public override string ToString() =>
        nameof(MediationAdInfo) + " auctionId: '" + AuctionId + "', adUnit: '" + AdUnit + "', country: '" + Country +
        "', adNetwork: '" + AdNetwork + "', revenue: " +
        (Revenue.HasValue ? Revenue.Value.ToString("R", CultureInfo.InvariantCulture) : "null") + ", precision: '" + Precision + "'";
}
