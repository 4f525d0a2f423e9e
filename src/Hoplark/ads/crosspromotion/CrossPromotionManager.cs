using Engine;
using TLCore;
using TLServer.Requests;
using TLServer.Server;

namespace TLCrossPromotion;

/// <summary>
/// The older, server-driven cross-promotion: fetches the backend's "cross-promotion" answer and keeps one
/// location per name, each with its ads in answer order; every answer, held or fresh, is handled in full.
/// </summary>
public class CrossPromotionManager : CrossPromotionServer.IDelegate
{
    static long s_maxWaitTime;

    readonly Dictionary<string, CrossPromotionLocation> m_locationInfo = new();
    readonly CrossPromotionCache m_cache;
    CrossPromotionServer m_server;
    bool m_hasAnswer;

    public CrossPromotionManager() => m_cache = new CrossPromotionCache();

    /// <summary>Seconds a player waits for a video to get ready or a backup image to arrive.</summary>
    public static long MaxWaitTime => s_maxWaitTime;

    /// <summary>Raised after an answer has been handled; the display decides what waited for the first one.</summary>
    public event Action LocationsUpdated;

    /// <summary>Whether any answer (held or fresh) has been handled in this process.</summary>
    public bool HasAnswer => m_hasAnswer;

    public CrossPromotionCache Cache => m_cache;
    public IReadOnlyDictionary<string, CrossPromotionLocation> Locations => m_locationInfo;

    public void Initialise()
    {
        ServerEvents.NewPlayer -= HandleNewPlayer;
        ServerEvents.NewPlayer += HandleNewPlayer;
        m_server = new CrossPromotionServer(this);
        m_server.GetCrossPromotion(0);
        var settings = Zozidovi.GameSettings?.GetGameSettings()?.crossPromotionSettings;
        if (settings != null) s_maxWaitTime = settings.maxAdDownloadTime / 1000;
    }

    public void HandleNewPlayer(Player player) => m_server?.GetCrossPromotion(0);

    public void GetCrossPromotionSuccess(ResponseObjectHandler handler) => HandleCrossPromotionResponse(handler);
    public void GetCrossPromotionCache(ResponseObjectHandler handler) => HandleCrossPromotionResponse(handler);

    /// <summary>The locations keep what they have.</summary>
    public void GetCrossPromotionFailed() { }

    public void HandleCrossPromotionResponse(ResponseObjectHandler handler)
    {
        if (handler == null) return;
        try
        {
            ClearLocationAds();
            var seen = new List<string>();
            for (int i = 0; i < handler.GetNumHits(); i++)
            {
                if (handler.GetHitFromIndex(i) is not CrossPromotionAd ad) continue;
                var info = ad.locationId == null ? null : handler.GetHelperObject<CrossPromotionLocationInfo>(ad.locationId);
                var name = info?.name;
                if (string.IsNullOrEmpty(name))
                {
                    Log.Warning("[CrossPromotion] an ad names no known location; it is left out.");
                    continue;
                }
                if (!seen.Contains(name)) seen.Add(name);
                AddLocation(name, info, ad);
            }
            m_cache.LoadListFromDisk();
            foreach (var name in seen) m_locationInfo[name].Init();
        }
        catch (Exception e)
        {
            // A malformed answer leaves the locations as far as they got; the next answer starts over.
            Log.Exception(e, "[CrossPromotion] handling the cross-promotion answer");
        }
        m_hasAnswer = true;
        try { LocationsUpdated?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[CrossPromotion] a locations listener"); }
    }

    public CrossPromotionLocation GetLocationSettings(string name) =>
        name != null && m_locationInfo.TryGetValue(name, out var location) ? location : null;

    public bool CanShowCrossPromotionAtLocation(string name) => GetLocationSettings(name)?.CanShow() ?? false;

    public void ClearLocationAds()
    {
        foreach (var location in m_locationInfo.Values) location.ClearAds();
    }

    public void AddLocation(string name, CrossPromotionLocationInfo info, CrossPromotionAd ad)
    {
        if (m_locationInfo.TryGetValue(name, out var location)) location.AddAd(ad);
        else m_locationInfo[name] = new CrossPromotionLocation(info, new List<CrossPromotionAd> { ad }, name, m_cache);
    }

    internal static void ResetStatics() => s_maxWaitTime = 0;
}
