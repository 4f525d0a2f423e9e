using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Device;

namespace TLAttribution.Attribution;

/// <summary>
/// A cross-promotion click URL taken apart for the attribution SDK: the promoted app's id, the campaign,
/// and every other query parameter, to which a show adds its own.
/// </summary>
public sealed partial class CrossPromoAttributionInfo
{
    /// <summary>The attribution vendor's link domain, from "Configs/attribution"; empty, no URL gives a record.</summary>
    public static string s_linkDomain = ConfiguredLinkDomain();

    static string ConfiguredLinkDomain()
    {
        var table = TLCore.Utils.JsonSerializer.JsonDecode(Engine.Resources.LoadText("Configs/attribution") ?? "") as Dictionary<string, object>;
        var domain = (table?.GetValueOrDefault("linkDomain") as string ?? "").Trim();
        return Uri.CheckHostName(domain) == UriHostNameType.Dns ? domain : "";
    }

    /// <summary>The device identifier read by <see cref="SetVendorId"/>; a test may replace it.</summary>
    internal static Func<string> s_deviceId = () => DeviceInfo.UniqueId;

    // Generated at build time: constructing the pattern at start-up would cost more than matching it.
    [GeneratedRegex(@"(?:\?|&)([^=]*)=([^&|\s]*)", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 200)]
    private static partial Regex ParamPattern();

    public string AppId { get; }
    public string Campaign { get; }
    public Dictionary<string, string> Params { get; } = new(StringComparer.Ordinal);
    readonly List<string> m_order = new();

    public CrossPromoAttributionInfo(string appId, string campaign)
    {
        AppId = appId;
        Campaign = campaign;
    }

    /// <summary>None when the URL does not name the vendor's link domain or has no "c" parameter.</summary>
    public static CrossPromoAttributionInfo GetInfoFromCampaignUrl(string campaignUrl)
    {
        if (string.IsNullOrEmpty(campaignUrl) || campaignUrl.Length > 8192 || string.IsNullOrEmpty(s_linkDomain)) return null;
        try
        {
            var appMatch = Regex.Match(campaignUrl, Regex.Escape(s_linkDomain) + "/([^?]*)", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));
            var names = new List<string>();
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (Match m in ParamPattern().Matches(campaignUrl))
            {
                var name = m.Groups[1].Value;
                if (!values.ContainsKey(name)) names.Add(name);
                values[name] = m.Groups[2].Value;
            }
            if (!appMatch.Success || !values.TryGetValue("c", out var campaign)) return null;
            names.Remove("c");
            var info = new CrossPromoAttributionInfo(appMatch.Groups[1].Value, campaign);
            foreach (var name in names) info.SetParameter(name, values[name]);
            info.SetVendorId();
            return info;
        }
        catch (RegexMatchTimeoutException)
        {
            Engine.Log.Warning("[XPromo] a campaign click URL took too long to read; no attribution record.");
            return null;
        }
    }

    public void SetParameter(string param, string value)
    {
        if (param == null) return;
        if (!Params.ContainsKey(param)) m_order.Add(param);
        Params[param] = value;
    }

    /// <summary>The parameters in the order they were first set.</summary>
    public IEnumerable<KeyValuePair<string, string>> OrderedParams => m_order.Select(k => new KeyValuePair<string, string>(k, Params[k]));

    public void SetHasProviderFill(bool hasFill)
    {
        var value = hasFill ? "paid" : "no_fill";
        SetParameter("af_adset_id", value);
        SetParameter("af_adset", value);
    }

    public void SetAdUniqueId(string adUniqueId)
    {
        if (!string.IsNullOrEmpty(adUniqueId)) SetParameter("af_sub2", adUniqueId);
    }

    public void SetAdImpressionCount(int adImpressionCount) => SetParameter("af_sub3", adImpressionCount.ToString(CultureInfo.InvariantCulture));

    public void SetCampaignCost(float? costInUsd)
    {
        SetParameter("af_cost_value", (costInUsd ?? 0f).ToString("F8", CultureInfo.InvariantCulture));
        SetParameter("af_cost_model", "CPI");
    }

    public void SetVendorId()
    {
        var id = s_deviceId();
        if (!string.IsNullOrEmpty(id) && id != DeviceInfo.NoUniqueId) SetParameter("md5_android_id", id);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(string.Format(CultureInfo.InvariantCulture, "appId: {0}, campaign: {1} params: [", AppId, Campaign));
        foreach (var (key, value) in OrderedParams) text.Append(string.Format(CultureInfo.InvariantCulture, " \"{0}\": \"{1}\" ", key, value));
        text.Append(']');
        return text.ToString();
    }
}
