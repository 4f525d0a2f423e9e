/*
 * Plays the stages of a cross-promotion ad in list order and reports the touches made on them. The
 * constructor starts the first stage at once; after that the stages drive the flow by calling back
 * through the delegate. A skip takes the next stage off the list and starts it, or finishes when
 * none is left, while an exit finishes straight away and an opened link leaves the stage running.
 * Each of these callbacks sends its touches event before the counters move, so the event describes
 * the stage it came from.
 */
using Engine;
using TLAds.Ads;
using TLAnalytics.Analytics;

namespace TLXPromo.UI;

/// <summary>Runs a creative's stages one at a time; a skip goes on, an exit ends the ad, a click is counted.</summary>
public class XPromoStateMachineManager : XPromoState.IDelegate
{
    readonly List<XPromoState> m_stateList;
    XPromoState m_currentState;
    XPromoState m_nextState;
    readonly Action m_failed;
    readonly Action m_finished;
    readonly Action m_clicked;
    readonly string m_appAdId;
    readonly string m_adUniqueId;
    int m_stateIndex;
    int m_statePreliminaryIndex;

    public XPromoStateMachineManager(string appAdId, string adUniqueId, List<XPromoState> stateList, Action failed, Action finished, Action clicked)
    {
        m_appAdId = appAdId;
        m_adUniqueId = adUniqueId;
        // The caller's list is kept, not copied, and stages are removed from it as they play.
        m_stateList = stateList ?? new List<XPromoState>();
        m_failed = failed;
        m_finished = finished;
        m_clicked = clicked;
        // Callbacks can run before the constructor returns: an empty list fails here, and so does
        // a stage whose start throws.
        if (m_stateList.Count > 0) ChangeState(GetCurrentState());
        else Invoke(m_failed);
    }

    public XPromoState CurrentState => m_currentState;
    public XPromoState NextState => m_nextState;
    public int StateIndex => m_stateIndex;
    public int StatePreliminaryIndex => m_statePreliminaryIndex;

    public XPromoState GetCurrentState()
    {
        if (m_stateList.Count == 0) return null;
        m_currentState = m_stateList[0];
        m_stateList.RemoveAt(0);
        m_nextState = m_stateList.Count > 0 ? m_stateList[0] : null;
        // Counts stages taken so far, so the first stage reports index 1, not 0.
        m_stateIndex++;
        return m_currentState;
    }

    public void ChangeState(XPromoState state)
    {
        m_statePreliminaryIndex = 0;
        if (state == null)
        {
            Invoke(m_failed);
            return;
        }
        m_currentState = state;
        state.SetDelegate(this);
        try { state.OnStart(); }
        catch (Exception e)
        {
            Log.Exception(e, "[XPromo] a stage's start");
            Invoke(m_failed);
        }
    }

    public virtual void OnStageSkipped(string appData) => OnSkipped(appData);

    public void OnSkipped(string appData)
    {
        SendTouches(appData);
        if (m_nextState != null) ChangeState(GetCurrentState());
        else Invoke(m_finished);
    }

    public virtual void OnStageExit(string appData)
    {
        SendTouches(appData);
        Invoke(m_finished);
    }

    public virtual void OnUrlOpened(string appData)
    {
        SendTouches(appData);
        // Raised after sending: two clicks and a skip on the first stage report stage 1 with
        // partitions 0, 1 and 2.
        m_statePreliminaryIndex++;
        Invoke(m_clicked);
    }

    void SendTouches(string appData) =>
        AdAnalytics.AddInstantEvent(new AdTouchesSchema(m_appAdId, m_adUniqueId, appData, m_stateIndex, m_statePreliminaryIndex));

    static void Invoke(Action callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "[XPromo] a show callback"); }
    }
}
