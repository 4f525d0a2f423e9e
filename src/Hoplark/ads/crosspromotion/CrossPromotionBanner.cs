using Engine;
using TLCore.Utils;

namespace TLCrossPromotion;

/// <summary>A one-shot cross-promotion strip: plays one ad, tells its host how it went, and removes itself.</summary>
public partial class CrossPromotionBanner : BaseBehaviour
{
    CrossPromotion m_crossPromotion;
    Action m_playedCallback;
    Action m_failCallback;

    public void Init(CrossPromotionLocation location, Action callback, Action failCallback)
    {
        m_playedCallback = callback;
        m_failCallback = failCallback;
        m_crossPromotion = GetComponentInChildren<CrossPromotion>(true);
        m_crossPromotion?.Initialize(location, null);
    }

    protected override void OnStart() => m_crossPromotion?.PlayAd(Played, Failed, false);

    // When the player cannot play it calls played and then failed: the first one heard wins.
    void Played() => End(ref m_playedCallback);
    void Failed() => End(ref m_failCallback);

    void End(ref Action chosen)
    {
        if (m_playedCallback == null && m_failCallback == null) return;
        var callback = chosen;
        m_playedCallback = null;
        m_failCallback = null;
        try { callback?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[CrossPromotion] a banner callback"); }
        if (!IsDestroyed) SceneObject.Destroy(SceneObject);
    }

    public void PressedButton() => m_crossPromotion?.PressedAdd();
}
