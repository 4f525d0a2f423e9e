using TLAnalytics.Analytics;
using TLCore;
using TLCore.Utils;
using TLServer.Server;

namespace TLXPromo.LowLatency;

/// <summary>A request object of the counters: its own sender, and what it does with an answer or a failure.</summary>
public abstract class XPromoRequestBase<TSuccess, TError>
{
    protected XPromoLowLatencyRequests m_requests = new();

    public abstract void SuccessCallback(TSuccess result);

    public abstract void ErrorCallback(TError error);

    /// <summary>"player_id", "player_idfv", "game_id"; with details also "session_id", "country", "platform", "game_device_model".</summary>
    public static Dictionary<string, object> GetPlayerAndGameID(bool withDetails)
    {
        var table = new Dictionary<string, object>
        {
            ["player_id"] = Zozidovi.Server.GetPlayerID() ?? "",
            ["player_idfv"] = VendorID.get ?? "",
            ["game_id"] = GameID,
        };
        if (!withDetails) return table;
        table["session_id"] = AnalyticsManager.SESSION_ID ?? "";
        table["country"] = (Zozidovi.Core.DeviceGetRegion() ?? "").ToUpperInvariant();
        table["platform"] = Zozidovi.Server.GetPlatformID() ?? "";
        table["game_device_model"] = AnalyticsDeviceInfo.DeviceModel ?? "";
        return table;
    }

    static string GameID => (Zozidovi.Server.GetServer()?.Config ?? BackendConfig.Current)?.GameId ?? "";
}
