/*
 * Runs a cross-promotion slot that plays ads in a loop while its screen is shown. On each enable
 * it asks the display for a location, which comes back through the Init overload with parameters.
 * The parameterless Init then hides the player, checks the network and the location's limits, and
 * starts playback.
 */
using Engine.Net;
using TLCore;
using TLCore.Utils;

namespace TLCrossPromotion;

/// <summary>A looping cross-promotion slot on a screen: plays the "Ambient" location's ads one after another while shown.</summary>
public partial class CrossPromotionAmbient : BaseBehaviour
{
    public CrossPromotion m_crossPromotion;

    CrossPromotionLocation m_crossPromoLocation;
    string m_analyticsLocation;
    bool m_ambientStarted;
    List<VisualDependency> m_visualDependencies;
    bool m_handedOver;

    public CrossPromotionLocation Location => m_crossPromoLocation;
    public string AnalyticsLocation => m_analyticsLocation;

    public void Init(CrossPromotionLocation location, string analyticsLocation, List<VisualDependency> dependencies)
    {
        m_crossPromoLocation = location;
        m_analyticsLocation = analyticsLocation;
        m_visualDependencies = dependencies;
    }

    protected override void OnEnabled()
    {
        Zozidovi.CrossPromotion?.TryShowCrossPromotionAmbient(this);
        // The first enable comes before OnStart, which does the first Init itself; the flag lets
        // later enables restart playback without starting it twice the first time.
        if (m_ambientStarted) Init();
    }

    protected override void OnStart()
    {
        Init();
        m_ambientStarted = true;
    }

    public void Init()
    {
        m_crossPromotion ??= GetComponent<CrossPromotion>();
        if (m_crossPromotion == null) return;
        m_crossPromotion.Hide();
        var location = m_crossPromoLocation;
        if (Network.Reachability == Reachability.NotReachable || location == null || !location.CanShow() ||
            !location.CanShow_BootsBetween() || !location.CanShow_TimeBefore()) return;
        // The player is initialised once, on the first pass that clears the checks; later passes
        // go straight to PlayAd.
        if (!m_handedOver)
        {
            m_crossPromotion.Initialize(location, m_visualDependencies);
            m_visualDependencies = null;
            m_handedOver = true;
        }
        m_crossPromotion.PlayAd(null, null, true);
    }

    public void PressedButton() => m_crossPromotion?.PressedAdd();
}
