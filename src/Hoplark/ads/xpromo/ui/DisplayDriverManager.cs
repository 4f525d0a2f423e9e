/*
 * Builds one state for each supported stage of an ad's creative, then starts a state machine over
 * them. InitializeCrossPromo must come first, since it fills the state list and keeps the ad;
 * DisplayCrossPromo gives the states their ad and attribution data and creates the machine with
 * the caller's callbacks.
 */
using Engine;
using TLAttribution.Attribution;
using TLServer.Requests;
using TLXPromo.XPromoAds;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace TLXPromo.UI;

/// <summary>Turns a cached ad into its stages and, when the ad is shown, runs them.</summary>
public class DisplayDriverManager
{
    XPromoAd m_serverOvbject;
    Action<XPromoAd> m_XPromofailed;
    /// <summary>
    /// Holds the stages in the creative's order; InitializeCrossPromo only appends to it.
    /// </summary>
    readonly List<XPromoState> m_stateList = new();
    Action m_failed;
    Action m_finished;
    Action m_clicked;
    XPromoStateMachineManager m_stateMachine;

    public IReadOnlyList<XPromoState> States => m_stateList;
    public XPromoStateMachineManager StateMachine => m_stateMachine;

    public void InitializeCrossPromo(XPromoAd ad, Action<XPromoAd> failed)
    {
        m_serverOvbject = ad;
        m_XPromofailed = failed;
        var campaign = ad?.Campaign;
        // A missing ad, creative or stage list gives no states and does not call the failure
        // callback.
        foreach (var stage in ad?.Creative?.stages ?? Array.Empty<XPromoCreative.Stage>())
        {
            if (stage == null) continue;
            int skip = stage.GetTimerValue(TimerType.SKIP);
            int close = stage.GetTimerValue(TimerType.CLOSE);
            int duration = stage.GetTimerValue(TimerType.DURATION);
            string click = campaign?.clickUrl, campaignID = campaign?.campaignID, creativeID = campaign?.creativeID;
            switch (stage.GetAssetType())
            {
                case AssetType.HTML5:
                    m_stateList.Add(new XPromoHTMLState(stage.assetType, stage.url, skip, close, duration, click, campaignID, creativeID, false, true));
                    break;
                case AssetType.JPG:
                case AssetType.PNG:
                    m_stateList.Add(new XPromoImageState(stage.assetType, stage.url, skip, close, duration, click, campaignID, creativeID, false, false));
                    break;
                case AssetType.MP4:
                    m_stateList.Add(new XPromoVideoState(stage.assetType, stage.url, skip, close, duration, click, campaignID, creativeID, false, false));
                    break;
                default:
                    // An unsupported asset type reports the ad as failed, but the loop goes on:
                    // with a video, an unknown and an image stage, the callback runs once and two
                    // states are added. Catching its exception lets the later stages still be
                    // built.
                    try { m_XPromofailed?.Invoke(ad); }
                    catch (Exception e) { Log.Exception(e, "[XPromo] a load-failure callback"); }
                    break;
            }
        }
    }

    public void DisplayCrossPromo(XPromoAdInfo info, CrossPromoAttributionInfo record, Action failed, Action finished, Action clicked)
    {
        m_failed = failed;
        m_finished = finished;
        m_clicked = clicked;
        // The states get their data before the machine is constructed, so it receives them already
        // filled.
        foreach (var state in m_stateList)
        {
            state.SetAttributionInfo(record);
            state.SetAdInfo(info);
        }
        m_stateMachine = new XPromoStateMachineManager(m_serverOvbject?.Creative?.objectID, info?.adUnitId, m_stateList, m_failed, m_finished, m_clicked);
    }

    public bool IsReady() => true;
}
