using Engine;

namespace TLGDPR.GDPR;

public partial class GDPRManager
{
    /// <summary>The scene's side of consent: the texts asset and the pop-up's template.</summary>
    public interface IDelegate
    {
        GDPRData GetGDPRData();
        Template GetGDPRPopUpPrefab();
    }
}
