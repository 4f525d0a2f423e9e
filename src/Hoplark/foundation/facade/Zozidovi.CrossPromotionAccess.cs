using Engine;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The older cross-promotion display; nothing shows until it exists.</summary>
    public sealed class CrossPromotionAccess
    {
        public bool TryShowCrossPromotionAmbient(Transform containerTransform) => false;
        public bool TryShowCrossPromotionBootInterstitial() => false;
    }
}
