using TLAttribution.Attribution;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Attribution; without the attribution manager nothing is sent and a click is answered as not attributed.</summary>
    public sealed class AttributionAccess
    {
        readonly AttributionManager m_attributionManager;

        public AttributionAccess() { }

        public AttributionAccess(AttributionManager attributionManager) => m_attributionManager = attributionManager;

        public AttributionManager GetAttributionManager() => m_attributionManager;

        public void SendLevelAchievedEvent(int level, float? score = null) => m_attributionManager?.SendLevelAchievedEvent(level, score);

        public void AttributeCrossPromoClick(CrossPromoAttributionInfo info, Action<bool, string> clickAttributionCallback)
        {
            if (m_attributionManager != null) m_attributionManager.AttributeCrossPromoClick(info, clickAttributionCallback);
            else clickAttributionCallback?.Invoke(false, null);
        }

        public void AttributeCrossPromoImpression(CrossPromoAttributionInfo info) => m_attributionManager?.AttributeCrossPromoImpression(info);
    }

    /// <summary>The attribution step of start-up hands the manager over; the first call wins.</summary>
    public static void InitialiseAttributionZozidovi(AttributionManager attributionManager) =>
        Instance.m_attributionAccess ??= new AttributionAccess(attributionManager);
}
