/*
 * OnStart builds the overlay canvas, the heat map recorder and the background, lets the derived
 * class fill in the media through BuildMedia, then places the controls and connects them. Presses
 * on skip and close come back through the static XPromoDisplayDriverEvents to OnSkipped and
 * OnExit. Both go through TearDown, which lets just the first one through, saves the touch map as
 * app data and destroys the overlay before the base class informs the delegate. An application
 * pause halts the counters, and the return restarts them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.Events;
using TLCore.UI;
using TLXPromo.Events;

namespace TLXPromo.UI;

/// <summary>
/// What the image and video stages share: a full-screen overlay above the game's UI with a time-scale
/// pause, a touch heat map and the SDK's own call-to-action, skip, close, duration, audio and info controls.
/// </summary>
public abstract class XPromoMediaState : XPromoState
{
    public const int UI_LAYER = 5;
    public const int SORTING_ORDER = 10800;
    public const string SORTING_LAYER = "XPromo";

    protected Canvas m_coreCanvas;
    protected SceneObject m_overlay;
    protected TouchCounterRecorder m_touchRecorder;
    protected CloseCounterController m_closeCounter;
    protected SkipCounterController m_skipCounter;
    /// <summary>
    /// Cleared in OnStart and set in TearDown; it decides which of several end signals counts.
    /// </summary>
    bool m_ended;

    protected XPromoMediaState(string assetType, string url, int skipMs, int closeMs, int durationMs, string clickUrl, string campaignID,
        string creativeID, bool isPortrait, bool hasCTA)
        : base(assetType, url, skipMs, closeMs, durationMs, clickUrl, campaignID, creativeID, isPortrait, hasCTA) { }

    public SceneObject Overlay => m_overlay;
    public TouchCounterRecorder TouchRecorder => m_touchRecorder;
    public CloseCounterController CloseCounter => m_closeCounter;
    public SkipCounterController SkipCounter => m_skipCounter;

    /// <summary>
    /// Called from OnStart with a stretched, empty object under the overlay. It comes after the
    /// background and before the controls, so the media lies between them.
    /// </summary>
    protected abstract void BuildMedia(RectTransform media);

    public override void OnStart()
    {
        base.OnStart();
        m_ended = false;
        m_coreCanvas = Zozidovi.Core?.GetCanvas();
        var loop = EngineLoop.Current;
        XPromoControlTemplates.EnsureRegistered(loop?.Templates);
        // The layer is added once per engine loop, and has to exist before the canvas below is
        // assigned to it by name.
        if (loop != null && !loop.UI.SortingLayers.Names.Contains(SORTING_LAYER)) loop.UI.SortingLayers.Add(SORTING_LAYER);

        m_overlay = SceneObject.Create<RectTransform>("XPromoStageOverlay", m_coreCanvas?.Transform);
        ((RectTransform)m_overlay.Transform).Stretch();
        var canvas = m_overlay.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SORTING_ORDER;
        canvas.SortingLayerName = SORTING_LAYER;
        m_touchRecorder = m_overlay.AddComponent<TouchCounterRecorder>();
        // False means that this is not an HTML stage; with true the recorder would ignore touches
        // in its update.
        m_touchRecorder.StartHeatMap(false);

        var background = SceneObject.Create<RectTransform>("Background", m_overlay.Transform);
        ((RectTransform)background.Transform).Stretch(new Vector2(0f, -1000f), new Vector2(0f, 1000f));
        // Sits on an object inside the overlay, so it goes away together with the overlay in
        // TearDown.
        background.AddComponent<PauseTimeScale>();
        background.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f);

        var media = SceneObject.Create<RectTransform>("Media", m_overlay.Transform);
        ((RectTransform)media.Transform).Stretch();
        BuildMedia((RectTransform)media.Transform);

        var cta = Place(XPromoControlTemplates.CTA);
        // The address is read at the time of the click. If the template or its button is missing,
        // the stage simply has no call-to-action.
        cta?.GetComponentInChildren<Button>()?.OnClick.AddListener(() => OnUrlOpened(m_click_url, false));
        // A skip time below one second has become 0 by now and gives no skip control. The event is
        // subscribed only when the counter really exists; the close control works the same way.
        if (m_skipButtonTimer > 0)
        {
            m_skipCounter = Place(XPromoControlTemplates.SKIP)?.GetComponent<SkipCounterController>();
            if (m_skipCounter != null)
            {
                m_skipCounter.SetTotalTime(m_skipButtonTimer);
                m_skipCounter.StartTimer();
                XPromoDisplayDriverEvents.OnSkipButtonPressedEvent += OnSkipped;
            }
        }
        if (m_closeButtonTimer > 0)
        {
            m_closeCounter = Place(XPromoControlTemplates.CLOSE)?.GetComponent<CloseCounterController>();
            if (m_closeCounter != null)
            {
                m_closeCounter.SetTotalTime(m_closeButtonTimer);
                m_closeCounter.StartTimer();
                XPromoDisplayDriverEvents.OnExitButtonPressedEvent += OnExit;
            }
        }
        if (m_duration > 0) CreateDurationCounter();
        Place(XPromoControlTemplates.AUDIO);
        var info = Place(XPromoControlTemplates.INFO)?.GetComponent<InfoButtonController>();
        info?.GetPolicyClickButton()?.OnClick.AddListener(GoToPrivateURL);
        // Has to follow the placing of the controls, since it walks the children that exist at
        // this moment.
        m_overlay.SetLayer(UI_LAYER, false, true);
        CoreEvents.highPriorityOnApplicationPause += OnStagePause;
    }

    /// <summary>
    /// Returns null when there is no engine loop or the name is not registered, so callers must
    /// allow for a missing control.
    /// </summary>
    SceneObject Place(string path)
    {
        var templates = EngineLoop.Current?.Templates;
        if (templates == null || !templates.Contains(path)) return null;
        var obj = templates.Instantiate(path, m_overlay.Transform);
        if (obj?.Transform is RectTransform rt) rt.Stretch();
        return obj;
    }

    /// <summary>
    /// The touch map is stored before the base call, because the base method passes m_appAdData to
    /// the delegate straight away. Recording then stops, so touches after the click don't count
    /// until the application comes back from a pause.
    /// </summary>
    public override void OnUrlOpened(string url, bool isInfo)
    {
        if (m_touchRecorder != null)
        {
            m_appAdData = m_touchRecorder.GetBase64();
            m_touchRecorder.StopHeatMap();
        }
        base.OnUrlOpened(url, isInfo);
    }

    void OnStagePause(bool paused)
    {
        if (paused)
        {
            if (m_closeCounter != null) m_closeCounter.m_running = false;
            if (m_skipCounter != null) m_skipCounter.m_running = false;
            if (m_durationTimer != null) m_durationTimer.m_running = false;
            return;
        }
        // The return starts an empty map and switches recording on again, even if a click had
        // stopped it. Touches from before the pause are therefore absent from the map saved at the
        // end.
        m_touchRecorder?.ResetHeatMap();
        // A counter whose time had run out runs once more, which shows its button again.
        if (m_closeCounter != null) m_closeCounter.m_running = true;
        if (m_skipCounter != null) m_skipCounter.m_running = true;
        if (m_durationTimer != null) m_durationTimer.m_running = true;
    }

    /// <summary>
    /// Removing a handler that was never added does nothing in C#, so stages without a skip or
    /// close counter need no check. An override should call this one, or the static events keep the
    /// ended stage alive.
    /// </summary>
    protected virtual void RemoveHandlers()
    {
        CoreEvents.highPriorityOnApplicationPause -= OnStagePause;
        XPromoDisplayDriverEvents.OnSkipButtonPressedEvent -= OnSkipped;
        XPromoDisplayDriverEvents.OnExitButtonPressedEvent -= OnExit;
    }

    public override void OnExit()
    {
        if (!TearDown()) return;
        base.OnExit();
    }

    public override void OnSkipped()
    {
        if (!TearDown()) return;
        base.OnSkipped();
    }

    /// <summary>False when the stage has already ended (a second press in the same frame).</summary>
    bool TearDown()
    {
        if (m_ended) return false;
        // Set before the cleanup, so a second call that arrives while it runs is turned away as
        // well.
        m_ended = true;
        // Last chance to read the map: the recorder is destroyed with the overlay. End passes the
        // string on to the delegate.
        if (m_touchRecorder != null) m_appAdData = m_touchRecorder.GetBase64();
        RemoveHandlers();
        if (m_overlay != null && !m_overlay.IsDestroyed) SceneObject.Destroy(m_overlay);
        m_overlay = null;
        m_touchRecorder = null;
        m_closeCounter = null;
        m_skipCounter = null;
        return true;
    }
}
