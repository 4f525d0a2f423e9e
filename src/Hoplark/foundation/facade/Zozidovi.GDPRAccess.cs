using TLGDPR.GDPR;
using TLServer.Requests;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>First call wins, as for the core group.</summary>
    public static void InitialiseGDPRZozidovi(GDPRManager gdprManager) => Instance.m_gdprAccess ??= new GDPRAccess(gdprManager);

    /// <summary>Consent; no answer and no consent without the consent manager.</summary>
    public sealed class GDPRAccess
    {
        readonly GDPRManager m_gdprManager;

        public GDPRAccess(GDPRManager gdprManager = null) => m_gdprManager = gdprManager;

        public bool HasAnsweredGDPR() => m_gdprManager?.HasAnsweredGDPR() ?? false;
        public bool HasGivenConsent() => m_gdprManager?.HasGivenConsent() ?? false;
        public bool DoesGDPRApply() => m_gdprManager?.DoesGDPRApply() ?? false;
        public void SetConsentRecord(GDPRConsentRecord record) => m_gdprManager?.SetConsentRecord(record);
    }
}
