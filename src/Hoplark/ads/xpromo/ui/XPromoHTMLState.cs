/*
 * OnStart builds a black background and the web view and loads the cached page. When the page
 * finishes, PageSetup injects the scripts, starts the page's timers and hooks up the two message
 * handlers, which lead to the exit, skip, privacy or click methods. StopWebView and StartWebView
 * halt and resume the stage around a click, the latter also when the store view closes. Leaving
 * the stage goes through CloseView first and then to the base class, which informs the delegate.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Media;
using Engine.UI;
using TLCore;
using TLXPromo.Events;
using TLXPromo.XPromoAds;

namespace TLXPromo.UI;

/// <summary>
/// An HTML5 stage: the cached page in a full-screen web view with the rich-media bridge and the control
/// script injected, its timers run inside the page, and the page's messages back to the stage. The page
/// is hostile input: only the listed message names act, and a click always opens the campaign's own URL.
/// </summary>
public sealed class XPromoHTMLState : XPromoState
{
    public const string MRAID_RESOURCE = "mraid";
    public const string INJECT_RESOURCE = "TovrelHTMLInject";
    public const string HOST_TYPE = "tovrel_sdk";
    public const string CLOSE_AD = "close_ad";
    public const string SKIP_AD = "skip_ad";
    public const string OPEN_INFO = "open_info";
    public const string CTA_CLICKED = "cta_clicked";
    public const string MRAID_OPEN = "open";

    /// <summary>
    /// Run in this order: the state, placement type and visibility are set before the two notify
    /// calls announce them to the page.
    /// </summary>
    static readonly string[] s_mraidSetup =
    {
        "window.app = window.app || {}; window.app.type = '" + HOST_TYPE + "';",
        "window.mraidbridge.setState(mraid.STATES.DEFAULT);",
        "window.mraidbridge.setPlacementType(mraid.INTERSTITIAL);",
        "window.mraidbridge.setIsViewable(true);",
        "window.mraidbridge.notifyStateChangeEvent();",
        "window.mraidbridge.notifyViewableChangeEvent();",
    };

    WebView m_stageWebView;
    SceneObject m_stageWebViewObject;
    SceneObject m_background;
    readonly bool m_debugIds = false;
    bool m_handlersSubscribed;

    public XPromoHTMLState(string assetType, string url, int skipMs, int closeMs, int durationMs, string clickUrl, string campaignID,
        string creativeID, bool isPortrait, bool hasCTA)
        : base(assetType, url, skipMs, closeMs, durationMs, clickUrl, campaignID, creativeID, isPortrait, hasCTA)
    {
        m_isReady = false;
    }

    public WebView StageWebView => m_stageWebView;
    public SceneObject Background => m_background;
    public bool DebugIds => m_debugIds;

    public override void OnStart()
    {
        base.OnStart();
        Preload();
        // DestroyWebView in the base class raises this event when the store view or an outside
        // link is done with, which is what sets the page going again. OnClosed removes the
        // handler.
        XPromoDisplayDriverEvents.OnDestroyedWebViewURLEvent += StartWebView;
    }

    void Preload()
    {
        var canvas = Zozidovi.Core?.GetCanvas();
        m_background = SceneObject.Create<RectTransform>("XPromoHTMLBackground", canvas?.Transform);
        ((RectTransform)m_background.Transform).Stretch(new Vector2(0f, -1000f), new Vector2(0f, 1000f));
        m_background.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f);
        // The two playback switches belong to the type, not to one view, and are set before the
        // view is created.
        WebView.AllowAutoPlay = true;
        WebView.AllowInlinePlay = true;
        m_stageWebViewObject = SceneObject.Create<RectTransform>("XPromoHTMLWebView", canvas?.Transform);
        ((RectTransform)m_stageWebViewObject.Transform).Stretch();
        m_stageWebView = m_stageWebViewObject.AddComponent<WebView>();
        m_stageWebView.LoadingSpinnerEnabled = true;
        m_stageWebView.BackForwardSwipeEnabled = false;
        m_stageWebView.BackButtonEnabled = false;
        m_stageWebView.Frame = new Rect(0, 0, Screen.Width, Screen.Height);
        // Hooked up before Load so that the first page start is not missed. PageSetup subtracts
        // this stamp from the current time to report the load duration.
        m_stageWebView.OnPageStarted += (_, _) => m_stageStartLoadTimestamp = Now();
        m_stageWebView.OnPageFinished += (_, _, _) => PageSetup();
        var path = TLCore.Zozidovi.Core?.GetCachedResource(m_url);
        m_stageWebView.Load("file://" + path);
        m_stageWebView.Show(true, WebViewEdge.Bottom, 0.1f);
    }

    /// <summary>
    /// A script that is missing or can't be read becomes an empty string, so the rest of the page
    /// setup still runs.
    /// </summary>
    static string LoadScript(string name)
    {
        try { return Resources.LoadText(name) ?? ""; }
        catch (Exception e)
        {
            Log.Warning("[XPromo] the script resource " + name + " could not be read: " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Gives, for a screen of 1080 by 1920, the line setSize(1080,1920); with the digits
    /// independent of the device's language.
    /// </summary>
    string SetSizeLine() => "setSize(" + Screen.Width.ToString(CultureInfo.InvariantCulture) + "," + Screen.Height.ToString(CultureInfo.InvariantCulture) + ");";

    /// <summary>
    /// Runs each time the page reports that it has finished. After CloseView the field is null, and
    /// a late report does nothing.
    /// </summary>
    void PageSetup()
    {
        var view = m_stageWebView;
        if (view == null) return;
        // The setup lines wait for the callback because they call the bridge objects, which must
        // exist in the page first.
        view.AddJavaScript(LoadScript(MRAID_RESOURCE), _ =>
        {
            foreach (var line in s_mraidSetup) view.EvaluateJavaScript(line);
        });
        view.AddJavaScript(LoadScript(INJECT_RESOURCE), _ =>
        {
            view.EvaluateJavaScript(SetSizeLine());
            view.EvaluateJavaScript("window.mraidbridge.fireReadyEvent();");
        });
        view.UpdateFrame();
        // Timers are whole seconds. A close time of 5500 ms arrives here as 5 and is sent to the
        // page as 5; one of 800 ms arrives as 0, and the close timer is not started at all. The
        // skip timer below follows the same rule.
        if (m_closeButtonTimer > 0)
        {
            var n = m_closeButtonTimer.ToString(CultureInfo.InvariantCulture);
            view.EvaluateJavaScript("setTimeInitial(" + n + ");");
            view.EvaluateJavaScript("setCloseTimeRemaining(" + n + ");");
            view.EvaluateJavaScript("startCloseTimer();");
            view.EvaluateJavaScript("initCloseTimer();");
        }
        if (m_skipButtonTimer > 0)
        {
            var n = m_skipButtonTimer.ToString(CultureInfo.InvariantCulture);
            view.EvaluateJavaScript("setSkipTimeInitial(" + n + ");");
            view.EvaluateJavaScript("setSkipTimeRemaining(" + n + ");");
            view.EvaluateJavaScript("startSkipTimer();");
            view.EvaluateJavaScript("initSkipTimer();");
        }
        if (!m_hasCTA) view.EvaluateJavaScript("initCTAButton();");
        view.EvaluateJavaScript("initInfoButton();");
        // The duration is counted in the game, not in the page. The null test keeps a page that
        // finishes twice from creating a second counter, which would also subscribe OnSkipped a
        // second time.
        if (m_duration > 0 && m_durationCounter == null) CreateDurationCounter();
        view.Frame = new Rect(0, 0, Screen.Width, Screen.Height);
        view.EvaluateJavaScript(SetSizeLine());
        // A page that finishes again gets its scripts again, but one handler of each kind.
        if (!m_handlersSubscribed)
        {
            view.OnMessageReceived += OnMessage;
            view.OnMraidMessageReceived += OnMraidMessage;
            m_handlersSubscribed = true;
        }
        SendStageLoadedEvent(Now() - m_stageStartLoadTimestamp);
        view.TLHostPause(true);
    }

    /// <summary>
    /// Only the message's path is looked at; nothing else the page sends is used. A null message
    /// has no path and ends in the default case.
    /// </summary>
    void OnMessage(WebView view, WebViewMessage message)
    {
        switch (message?.Path)
        {
            case CLOSE_AD: OnExit(); break;
            case SKIP_AD: OnSkipped(); break;
            case OPEN_INFO: GoToPrivateURL(); break;
            case CTA_CLICKED: OnUrlOpened(m_click_url, false); break;
            default: Log.Warning("[XPromo] a page message with an unknown name was ignored."); break;
        }
    }

    void OnMraidMessage(WebView view, WebViewMessage message)
    {
        if (message?.Path == MRAID_OPEN) OnUrlOpened(m_click_url, false);
        else Log.Warning("[XPromo] a rich-media message with an unknown name was ignored.");
    }

    /// <summary>
    /// A null or empty address must not stop the timers: the base method returns at once for it
    /// without calling OnNoStoreView, so nothing would start them again.
    /// </summary>
    public override void OnUrlOpened(string url, bool isInfo)
    {
        // The page's timers stop before the click is handled, so a click that opens nothing can start them again.
        if (!string.IsNullOrEmpty(url)) StopWebView();
        base.OnUrlOpened(url, isInfo);
    }

    /// <summary>
    /// Undoes the stop made in OnUrlOpened when neither a store view nor an outside link came up.
    /// </summary>
    protected override void OnNoStoreView() => StartWebView();

    public void StopWebView()
    {
        var view = m_stageWebView;
        if (view == null) return;
        view.EvaluateJavaScript("stopTimer();");
        view.EvaluateJavaScript("stopSkipTimer();");
        // The duration timer lives outside the page, so the scripts above don't reach it and it
        // has to be halted separately.
        if (m_durationTimer != null) m_durationTimer.m_running = false;
        view.TLHostPause(false);
    }

    /// <summary>
    /// Reached in two ways: from OnNoStoreView after a click that opened nothing, and from the
    /// shared event after the store view or outside link is gone. Does nothing once the stage has
    /// closed its view.
    /// </summary>
    public void StartWebView()
    {
        var view = m_stageWebView;
        if (view == null) return;
        view.Show(false, WebViewEdge.None, 0.4f);
        view.EvaluateJavaScript("startSkipTimer();");
        view.EvaluateJavaScript("startCloseTimer();");
        if (m_durationTimer != null) m_durationTimer.m_running = true;
        view.UpdateFrame();
        // Not every page has an element with the id vid; the ?. turns the line into a no-op when
        // it is absent.
        view.AddJavaScript("document.getElementById('vid')?.play();", null);
        view.TLHostPause(true);
    }

    /// <summary>
    /// The view goes before the base class informs the delegate. A repeated call finds the view
    /// fields null here and the delegate null in End, so the end is reported once.
    /// </summary>
    public override void OnExit()
    {
        CloseView();
        base.OnExit();
    }

    public override void OnSkipped()
    {
        CloseView();
        base.OnSkipped();
    }

    /// <summary>
    /// Takes the handlers off and clears the fields before anything is destroyed, so PageSetup,
    /// StopWebView and StartWebView turn into no-ops from here on.
    /// </summary>
    void CloseView()
    {
        var obj = m_stageWebViewObject;
        if (m_stageWebView != null)
        {
            m_stageWebView.OnMessageReceived -= OnMessage;
            m_stageWebView.OnMraidMessageReceived -= OnMraidMessage;
        }
        m_stageWebView = null;
        m_stageWebViewObject = null;
        if (obj != null && !obj.IsDestroyed) OnClosed(obj);
    }

    void OnClosed(SceneObject viewObject)
    {
        // The event is static: a handler left on it would keep this stage referenced and call it
        // when a later stage closes its store view.
        XPromoDisplayDriverEvents.OnDestroyedWebViewURLEvent -= StartWebView;
        SceneObject.Destroy(viewObject);
        if (m_background != null && !m_background.IsDestroyed) SceneObject.Destroy(m_background);
        m_background = null;
    }
}
