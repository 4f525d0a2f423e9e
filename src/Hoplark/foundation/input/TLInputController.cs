using Engine;
using Engine.Input;
using TLAds.Ads;
using TLCore.Events;
using TLCore.Interface;
using TLCore.UI;

namespace TLCore;

/// <summary>
/// Answers the game's pointer questions only while input is allowed: no input-blocking pop-up is open and
/// no full-screen ad is flagged as showing.
/// </summary>
public sealed class TLInputController : Component
{
    public const string OBJECT_NAME = "TLInputController";

    bool[] m_mouseDown = Array.Empty<bool>();
    bool[] m_mouseDownThisFrame = Array.Empty<bool>();
    bool[] m_mouseUpThisFrame = Array.Empty<bool>();
    bool m_interstitialShowing;
    readonly List<PopUpBase> m_showingPopUps = new();
    int m_maxFingerCount = 1;
    bool m_stopInputDuringAds = true;
    List<PopUpBase> m_popUpsToStopInput = new();
    bool m_subscribed;
    int m_sampledFrame = -1;

    public bool InterstitialShowing => m_interstitialShowing;
    public IReadOnlyList<PopUpBase> ShowingPopUps => m_showingPopUps;

    public void Initialise(CoreInputInterface del)
    {
        if (del != null)
        {
            m_maxFingerCount = Math.Max(0, del.GetMaxFingerCount());
            m_stopInputDuringAds = del.GetStopInputDuringAds();
            m_popUpsToStopInput = del.GetPopUpsToStopInput() ?? new List<PopUpBase>();
        }
        m_mouseDown = new bool[m_maxFingerCount];
        m_mouseDownThisFrame = new bool[m_maxFingerCount];
        m_mouseUpThisFrame = new bool[m_maxFingerCount];
        m_showingPopUps.Clear();
        if (m_subscribed) return;
        m_subscribed = true;
        AdEvents.AdStartedShow += HandleAdStarted;
        AdEvents.AdShown += HandleAdShown;
        AdEvents.AdFailedShow += HandleAdFailed;
        CoreEvents.PopupShown += HandlePopupShown;
        CoreEvents.PopupClosed += HandlePopupClosed;
    }

    // Sampled on the first question of a frame, so a component that asks before this one's frame call
    // still reads this frame's pointer.
    void EnsureSampled()
    {
        var loop = SceneObject.Loop;
        int frame = loop.Time.FrameCount;
        if (frame == m_sampledFrame) return;
        m_sampledFrame = frame;
        var input = loop.Input;
        for (int i = 0; i < m_maxFingerCount; i++)
        {
            m_mouseDownThisFrame[i] = input.GetButtonDown(i);
            m_mouseDown[i] = input.GetButton(i);
            m_mouseUpThisFrame[i] = input.GetButtonUp(i);
        }
    }

    protected override void OnUpdate()
    {
        EnsureSampled();
        // The desktop's Escape and Backspace are the phone's back button; a full-screen ad keeps it.
        var input = SceneObject.Loop.Input;
        if ((input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back)) && !m_interstitialShowing) CoreEvents.SendSystemBackPressedEvent();
    }

    protected override void OnLateUpdate()
    {
        EnsureSampled();
        Array.Clear(m_mouseDownThisFrame);
        Array.Clear(m_mouseUpThisFrame);
    }

    public bool GetMouseButtonDown(int fingerIndex) => AllowInput(m_mouseDownThisFrame, fingerIndex);
    public bool GetMouseButton(int fingerIndex) => AllowInput(m_mouseDown, fingerIndex);
    public bool GetMouseButtonUp(int fingerIndex) => AllowInput(m_mouseUpThisFrame, fingerIndex);

    public bool AllowInput(bool[] array, int button)
    {
        if (array == null || button < 0 || button >= array.Length) return false;
        if (SceneObject != null && !IsDestroyed) EnsureSampled();
        if (!array[button]) return false;
        if (m_interstitialShowing) return false;
        return !ShowingPopUp();
    }

    public bool ShowingPopUp()
    {
        // A pop-up destroyed without its closing notice must not hold input for ever.
        m_showingPopUps.RemoveAll(static p => p == null || p.IsDestroyed);
        return m_showingPopUps.Count > 0;
    }

    void HandlePopupShown(PopUpBase popup)
    {
        if (popup == null || m_showingPopUps.Contains(popup)) return;
        var type = popup.GetType();
        foreach (var template in m_popUpsToStopInput)
        {
            if (template == null || template.GetType() != type) continue;
            // Counted once per open pop-up, however many list entries name its class.
            m_showingPopUps.Add(popup);
            return;
        }
    }

    // Only the ad's own end lifts the ad block; closing a pop-up while an ad shows leaves it on.
    void HandlePopupClosed(PopUpBase popup) => m_showingPopUps.RemoveAll(p => ReferenceEquals(p, popup));

    void HandleAdStarted()
    {
        if (m_stopInputDuringAds) m_interstitialShowing = true;
    }

    void HandleAdShown(string location)
    {
        SceneObject?.Loop.Input.Reset();
        Array.Clear(m_mouseDown);
        Array.Clear(m_mouseDownThisFrame);
        Array.Clear(m_mouseUpThisFrame);
        m_interstitialShowing = false;
    }

    void HandleAdFailed() => m_interstitialShowing = false;

    protected override void OnDestroyed()
    {
        if (!m_subscribed) return;
        m_subscribed = false;
        AdEvents.AdStartedShow -= HandleAdStarted;
        AdEvents.AdShown -= HandleAdShown;
        AdEvents.AdFailedShow -= HandleAdFailed;
        CoreEvents.PopupShown -= HandlePopupShown;
        CoreEvents.PopupClosed -= HandlePopupClosed;
    }
}
