using TLCore.Utils;
using Vendors.Mediation;

namespace TLAds.Ads;

/// <summary>
/// The impression record of one mediation ad: the SDK's ad info, the ad unique id the system gives the ad,
/// and the time its load took with the app's pauses left out.
/// </summary>
public sealed class ISImpressionDataWrapper
{
    static readonly string s_typeLabel = nameof(MediationAdInfo) + " ";

    MediationAdInfo m_impressionData;
    string m_adUniqueId;
    bool m_loading;
    long m_loadStartTime;
    long m_loadedTime;
    long m_lastPauseTime;

    public bool IsLoading => m_loading;
    public long LoadStartTime => m_loadStartTime;

    public void StartLoad()
    {
        m_loading = true;
        m_loadStartTime = Now;
    }

    public void AdLoaded(MediationAdInfo adInfo)
    {
        m_impressionData = adInfo;
        m_adUniqueId = Guid.NewGuid().ToString("D");
        m_loading = false;
        m_loadedTime = Now;
    }

    public void AdLoaded(MediationImpressionData impressionData) => AdLoaded(MediationAdInfo.FromJson(impressionData?.AllData));

    public void AdPaid(MediationAdInfo adInfo) => m_impressionData = adInfo;

    public void AdPaid(MediationImpressionData impressionData) => m_impressionData = MediationAdInfo.FromJson(impressionData?.AllData);

    public void OnApplicationPause(bool isPaused)
    {
        if (isPaused)
        {
            m_lastPauseTime = Now;
            return;
        }
        // Time in the background does not count into the load time.
        if (m_loading && m_lastPauseTime > 0) m_loadStartTime += Now - m_lastPauseTime;
    }

    public MediationAdInfo GetImpressionData() => m_impressionData;
    public string GetAdUniqueID() => m_adUniqueId;
    public double GetRevenue() => m_impressionData?.Revenue ?? 0.0;
    public long GetLoadDuration() => m_loadedTime - m_loadStartTime;
    public bool IsLoaded() => m_impressionData != null;

    public string GetJsonRepresentation() =>
        m_impressionData == null ? "empty" : m_impressionData.ToString().Replace(s_typeLabel, "", StringComparison.Ordinal);

    static long Now => TimeUtils.GetEpochTimeMills();
}
