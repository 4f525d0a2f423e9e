/*
 * Passes clicks and impressions to the attribution SDK and settles each click through one pending
 * callback. During a click the SDK reports its store link to the shared listener object, whose
 * static event leads back here. The pending field is the only state, so clicks are handled one at
 * a time.
 */
using Vendors.Attribution;

namespace TLAttribution.Attribution;

/// <summary>Hands cross-promotion clicks and impressions to the attribution SDK; a click's callback waits for its store link.</summary>
public sealed class AppsFlyerCrossPromoManager
{
    readonly AttributionSdk m_sdk;
    /// <summary>
    /// Non-null just while a click waits for its outcome.
    /// </summary>
    Action<bool, string> m_clickAttributionCallback;

    public AppsFlyerCrossPromoManager() : this(AttributionSdk.Current) { }

    public AppsFlyerCrossPromoManager(AttributionSdk sdk)
    {
        m_sdk = sdk ?? AttributionSdk.Current;
        AppsFlyerEventsListener.OnOpenStoreLinkGenerated += OnOpenStoreLinkGenerated;
    }

    public void AttributeClick(CrossPromoAttributionInfo info, Action<bool, string> callback)
    {
        // Stored before the SDK is called, because the link may arrive inside that call.
        m_clickAttributionCallback = callback;
        if (info == null)
        {
            CallClickAttributionCallback(false, null);
            return;
        }
        m_sdk.AttributeAndOpenStore(info.AppId, info.Campaign, info.Params, AppsFlyerEventsListener.Instance);
        // No store link during the call: the click counts as attributed without one.
        if (m_clickAttributionCallback != null) CallClickAttributionCallback(true, null);
    }

    public void AttributeImpression(CrossPromoAttributionInfo info)
    {
        if (info == null) return;
        m_sdk.RecordCrossPromoteImpression(info.AppId, info.Campaign, info.Params);
    }

    public void OnOpenStoreLinkGenerated(string link)
    {
        // A link that comes after the click was settled finds no callback and is dropped.
        if (m_clickAttributionCallback == null) return;
        CallClickAttributionCallback(link != null, link);
    }

    public void CallClickAttributionCallback(bool success, string link)
    {
        var callback = m_clickAttributionCallback;
        // Cleared before the call, so a click is answered once and a callback that starts another
        // click does not have its new callback wiped.
        m_clickAttributionCallback = null;
        callback?.Invoke(success, link);
    }
}
