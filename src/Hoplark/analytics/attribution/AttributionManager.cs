using Engine;
using TLCore;

namespace TLAttribution.Attribution;

/// <summary>Owns the one attribution provider and forwards the facade's calls to it.</summary>
public sealed class AttributionManager
{
    ProviderBase m_providerBase;

    public AttributionManager() { }

    public ProviderBase Provider => m_providerBase;

    public void CreateAttributionProvider(PrototypeConfig prototypeConfig = null)
    {
        m_providerBase = new AppsFlyerProvider(prototypeConfig);
        // A failing attribution start must not stop the rest of start-up; the provider stays for the calls it can answer.
        try { m_providerBase.Initialise(); }
        catch (Exception e) { Log.Exception(e, "[Attribution] provider start"); }
    }

    public void Initialise(PrototypeConfig prototypeConfig = null) => CreateAttributionProvider(prototypeConfig);

    public void DoOnApplicationPause(bool pause) => m_providerBase?.DoOnApplicationPause(pause);

    public void SendLevelAchievedEvent(int level, float? score = null) => m_providerBase?.SendLevelAchievedEvent(level, score);

    public void AttributeCrossPromoClick(CrossPromoAttributionInfo info, Action<bool, string> callback)
    {
        if (m_providerBase != null) m_providerBase.AttributeCrossPromoClick(info, callback);
        else callback?.Invoke(false, null);
    }

    public void AttributeCrossPromoImpression(CrossPromoAttributionInfo info) => m_providerBase?.AttributeCrossPromoImpression(info);
}
