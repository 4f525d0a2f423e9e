using Engine;
using TLGDPR.GDPR;

namespace TLGDPR.Interface;

/// <summary>The scene component that hands the consent manager its texts asset and pop-up template.</summary>
public sealed class GDPRInterface : Component, GDPRManager.IDelegate
{
    public GDPRData m_gdprData;
    public Template m_prefabGDPR;

    public GDPRData GetGDPRData() => m_gdprData;
    public Template GetGDPRPopUpPrefab() => m_prefabGDPR;
}
