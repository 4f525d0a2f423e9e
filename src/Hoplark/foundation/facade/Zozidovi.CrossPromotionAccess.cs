/*
 * Offers the cross-promotion display's show calls in a form that reports failure as false instead
 * of throwing. The three Try methods wrap their call in a lambda and run it through Guard, which
 * handles a missing display and exceptions in one place. The manager is only stored and exposed;
 * the show calls do not use it.
 */
using Engine;
using TLCrossPromotion;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>First call wins, as for the other groups.</summary>
    public static void InitialiseCrossPromotionZozidovi(CrossPromotionManager crossPromotionManager, CrossPromotionDisplay crossPromotionDisplay) =>
        Instance.m_crossPromotionAccess ??= new CrossPromotionAccess(crossPromotionDisplay, crossPromotionManager);

    /// <summary>The older cross-promotion: the boot interstitial and the ambient slots, through its display.</summary>
    public sealed class CrossPromotionAccess
    {
        readonly CrossPromotionDisplay m_crossPromotionDisplay;
        readonly CrossPromotionManager m_crossPromotionManager;

        public CrossPromotionAccess(CrossPromotionDisplay display, CrossPromotionManager manager)
        {
            m_crossPromotionDisplay = display;
            m_crossPromotionManager = manager;
        }

        public CrossPromotionDisplay Display => m_crossPromotionDisplay;
        public CrossPromotionManager Manager => m_crossPromotionManager;

        /// <summary>
        /// The lambda dereferences the display without a null test, which is valid because Guard
        /// checks the display before it runs the lambda.
        /// </summary>
        public bool TryShowCrossPromotionAmbient(Transform containerTransform) => Guard(() => m_crossPromotionDisplay.TryShowCrossPromotionAmbient(containerTransform));
        public bool TryShowCrossPromotionAmbient(CrossPromotionAmbient ambientBehaviour) => Guard(() => m_crossPromotionDisplay.TryShowCrossPromotionAmbient(ambientBehaviour));
        public bool TryShowCrossPromotionBootInterstitial() => Guard(() => m_crossPromotionDisplay.TryShowBootPromotionInterstitial(null));

        /// <summary>
        /// False means no display, a refusal by the display or an exception, and only the exception
        /// is logged. A new show call should go through here to keep that contract.
        /// </summary>
        bool Guard(Func<bool> call)
        {
            if (m_crossPromotionDisplay == null) return false;
            try { return call(); }
            catch (Exception e)
            {
                Log.Exception(e, "[CrossPromotionAccess]");
                return false;
            }
        }
    }
}
