namespace TLAttribution.Attribution;

/// <summary>
/// What the attribution SDK needs of a cross-promotion show: the promoted app, the campaign and the
/// link's parameters. Only the fields and the setter the attribution side reads; parsing a campaign
/// link into one belongs to the cross-promotion side.
/// </summary>
public class CrossPromoAttributionInfo
{
    public string AppId;
    public string Campaign;
    public Dictionary<string, string> Params;

    public CrossPromoAttributionInfo(string appId, string campaign)
    {
        AppId = appId;
        Campaign = campaign;
        Params = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public void SetParameter(string param, string value)
    {
        if (param == null) return;
        Params[param] = value;
    }
}
