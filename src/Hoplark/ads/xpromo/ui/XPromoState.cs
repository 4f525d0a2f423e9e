/*
 * Takes a stage from OnStart to its end, which OnSkipped and OnExit both reach through End: it
 * reports to the delegate and releases what the stage created. OnUrlOpened sends a privacy link to
 * the device's browser and an ad click, through attribution if there is any, to a store web view.
 * While either is open m_onURLOpened is true, and the application's return then calls
 * DestroyWebView, whose event lets a stage resume. Derived stages extend the virtual methods and
 * call the base versions.
 */
using Engine;
using Engine.Media;
using Engine.Net;
using TLAds.Ads;
using TLAttribution.Attribution;
using TLCore;
using TLCore.Events;
using TLCore.Utils;
using TLAnalytics.Analytics;
using TLServer.Requests;
using TLXPromo.Events;
using TLXPromo.XPromoAds;
using static TLServer.Requests.XPromoCreativeExtensions;

namespace TLXPromo.UI;

/// <summary>
/// One stage of a cross-promotion creative: its timers, the click-through to the store (through
/// attribution), the store web view, the privacy link, the pause handling and the stage-loaded event.
/// </summary>
public abstract class XPromoState
{
    /// <summary>
    /// Receives the stage's outcome. The string is m_appAdData: the base64 touch map for image and
    /// video stages, and empty for an HTML stage, which does not fill it.
    /// </summary>
    public interface IDelegate
    {
        void OnStageSkipped(string appData);
        void OnStageExit(string appData);
        void OnUrlOpened(string appData);
    }

    public const string LOADING_STORE_TEXT = "Loading Store";

    protected bool m_isPortrait;
    protected bool m_isReady = true;
    protected bool m_hasCTA;
    protected int m_closeButtonTimer;
    protected int m_skipButtonTimer;
    protected int m_duration;
    protected string m_appAdData = "";
    protected string m_click_url;
    protected string m_url;
    protected string m_assetType;
    protected string m_campaignID;
    protected string m_creativeID;
    protected DurationTimer m_durationTimer;
    /// <summary>
    /// True from the opening of a store view or outside link until DestroyWebView, or until the
    /// link proves not to open. OnPause depends on it.
    /// </summary>
    protected bool m_onURLOpened;
    protected CrossPromoAttributionInfo m_crossPromoInfo;
    protected XPromoAdInfo m_adInfo;
    protected long m_stageStartLoadTimestamp;
    protected WebView m_webView;
    protected SceneObject m_webViewObject;
    /// <summary>
    /// Not null also means that OnSkipped is subscribed to the duration event; End relies on this
    /// when it unsubscribes.
    /// </summary>
    protected SceneObject m_durationCounter;
    protected IDelegate m_delegate;

    protected XPromoState(string assetType, string url, int skipMs, int closeMs, int durationMs, string clickUrl, string campaignID,
        string creativeID, bool isPortrait, bool hasCTA)
    {
        m_assetType = assetType;
        m_url = url;
        m_skipButtonTimer = ToSeconds(skipMs);
        m_closeButtonTimer = ToSeconds(closeMs);
        m_duration = ToSeconds(durationMs);
        // A click address equal to the asset's own address counts as none, as does null. Both
        // become an empty string, for which OnUrlOpened returns without doing anything.
        m_click_url = clickUrl == url ? "" : clickUrl ?? "";
        m_campaignID = campaignID;
        m_creativeID = creativeID;
        m_isPortrait = isPortrait;
        m_hasCTA = hasCTA;
    }

    /// <summary>
    /// Cuts down to whole seconds: 5999 gives 5, 999 gives 0, and a negative time gives 0. Zero
    /// means that the timer is not used.
    /// </summary>
    static int ToSeconds(int ms) => ms < 0 ? 0 : ms / 1000;

    public int CloseButtonTimer => m_closeButtonTimer;
    public int SkipButtonTimer => m_skipButtonTimer;
    public int Duration => m_duration;
    public bool IsReady => m_isReady;
    public bool HasCTA => m_hasCTA;
    public string ClickUrl => m_click_url;
    public string Url => m_url;
    public bool IsUrlOpened => m_onURLOpened;
    public WebView StoreWebView => m_webView;
    public SceneObject DurationCounter => m_durationCounter;
    public XPromoAdInfo AdInfo => m_adInfo;

    public void SetDelegate(IDelegate del) => m_delegate = del;
    public void SetAttributionInfo(CrossPromoAttributionInfo info) => m_crossPromoInfo = info;
    public void SetAdInfo(XPromoAdInfo info) => m_adInfo = info;

    // ----- virtual operations, in slot order -----

    public virtual void OnStart()
    {
        m_appAdData = "";
        CoreEvents.highPriorityOnApplicationPause += OnPause;
    }

    public virtual void OnPlay() { }

    public virtual void OnExit() => End(false);

    public virtual void OnSkipped() => End(true);

    /// <summary>
    /// An ad click is reported to the delegate before its address is checked, so it is reported
    /// even if nothing opens afterwards. A privacy click is not reported.
    /// </summary>
    public virtual void OnUrlOpened(string url, bool isInfo)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (!isInfo) m_delegate?.OnUrlOpened(m_appAdData);
        if (isInfo)
        {
            if (string.IsNullOrWhiteSpace(url)) return;
            // Set before the browser is asked to open, so that a pause and return set off by it
            // already find the flag true. OpenExternal takes it back on failure.
            m_onURLOpened = true;
            OpenExternal(url);
            return;
        }
        // Without attribution data the click address is used as it is. With it, a failed
        // attribution falls back to that same address, so the click still leads to the store.
        if (m_crossPromoInfo == null)
        {
            OnAttributionUrlReceived(url);
            return;
        }
        XPromoAttributionLink.AttributeCrossPromoClick(m_crossPromoInfo, (success, link) => OnAttributionUrlReceived(success ? link : url));
    }

    /// <summary>Only absolute https addresses leave the game.</summary>
    protected static bool IsSafeLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    void OpenExternal(string url)
    {
        if (!IsSafeLink(url))
        {
            Log.Warning("[XPromo] a link that is not an absolute https address was not opened.");
            m_onURLOpened = false;
            OnNoStoreView();
            return;
        }
        // A link the device could not open left nothing in front of the stage: it carries on.
        if (UrlOpener.Open(url)) return;
        Log.Warning("[XPromo] a link could not be opened; the stage carries on.");
        m_onURLOpened = false;
        OnNoStoreView();
    }

    /// <summary>A click that opened nothing: the stage carries on as if it had not been clicked.</summary>
    protected virtual void OnNoStoreView() { }

    /// <summary>
    /// The delegate is informed first, while m_appAdData still holds its value. Clearing the
    /// delegate at the end means that a later second call reports nothing.
    /// </summary>
    void End(bool skipped)
    {
        CoreEvents.highPriorityOnApplicationPause -= OnPause;
        var del = m_delegate;
        if (skipped) del?.OnStageSkipped(m_appAdData);
        else del?.OnStageExit(m_appAdData);
        if (m_durationCounter != null)
        {
            // The event is static, so without this the next stage's duration timer would also skip
            // this ended one.
            XPromoDisplayDriverEvents.OnDurationTimerEndedEvent -= OnSkipped;
            SceneObject.Destroy(m_durationCounter);
            m_durationCounter = null;
            m_durationTimer = null;
        }
        // Doesn't go through DestroyWebView, because that would raise the event that tells a stage
        // to resume, and this one is over.
        if (m_webView != null || m_webViewObject != null)
        {
            var obj = m_webViewObject;
            m_webView = null;
            m_webViewObject = null;
            if (obj != null && !obj.IsDestroyed) SceneObject.Destroy(obj);
        }
        m_delegate = null;
        m_appAdData = "";
    }

    // ----- store web view -----

    protected void OnAttributionUrlReceived(string url) => CreateStoreWebView(url);

    void CreateStoreWebView(string url)
    {
        // Null can come from an attribution that reports success but has no link. As with a
        // refused address, the stage carries on through OnNoStoreView.
        if (url == null)
        {
            OnNoStoreView();
            return;
        }
        if (!IsSafeLink(url))
        {
            Log.Warning("[XPromo] a store link that is not an absolute https address was not opened.");
            OnNoStoreView();
            return;
        }
        var canvas = Zozidovi.Core?.GetCanvas();
        m_webViewObject = SceneObject.Create<Engine.UI.RectTransform>("XPromoStoreWebView", canvas?.Transform);
        if (m_webViewObject.Transform is Engine.UI.RectTransform rt) rt.Stretch();
        m_webView = m_webViewObject.AddComponent<WebView>();
        m_webView.LoadingSpinnerEnabled = true;
        m_webView.LoadingSpinnerText = LOADING_STORE_TEXT;
        m_webView.Frame = new Rect(100, 100, Screen.Width / 4, Screen.Height / 4);
        m_webView.OnPageFinished += (view, _, _) => view.SetShowToolbar(true, false, false);
        // Closing the view by hand takes the same path as a return to the application, so the
        // stage is told to resume in both cases.
        m_webView.OnShouldClose = _ =>
        {
            DestroyWebView();
            return true;
        };
        m_webView.Load(url);
        m_webView.Show(false, WebViewEdge.None, 0f);
        // Set only once the view exists; the early returns above leave the flag as it was.
        m_onURLOpened = true;
    }

    /// <summary>
    /// Also runs after an outside link, when there is no view: then it just clears the flag and
    /// raises the event. The event comes last, so its listeners already see the fields and the flag
    /// reset.
    /// </summary>
    public void DestroyWebView()
    {
        var obj = m_webViewObject;
        m_webView = null;
        m_webViewObject = null;
        if (obj != null && !obj.IsDestroyed) SceneObject.Destroy(obj);
        m_onURLOpened = false;
        XPromoDisplayDriverEvents.SendOnDestroyedWebViewURLEvent();
    }

    /// <summary>
    /// Coming back to the game with a store view or outside link open ends that visit. A return
    /// with nothing open changes nothing here.
    /// </summary>
    protected virtual void OnPause(bool paused)
    {
        if (!paused && m_onURLOpened) DestroyWebView();
    }

    /// <summary>
    /// Does nothing if any part of the settings or the address is missing. The call goes through
    /// the virtual OnUrlOpened, so a derived stage can halt its timers or save its touch map first.
    /// </summary>
    public void GoToPrivateURL()
    {
        var privacy = Zozidovi.GameSettings?.GetGameSettings()?.xPromoSettings?.privacyURL;
        if (!string.IsNullOrEmpty(privacy)) OnUrlOpened(privacy, true);
    }

    /// <summary>
    /// Running out of time counts as a skip. Callers check that m_duration is above zero and must
    /// not call this twice for one stage, as each call adds another OnSkipped handler and replaces
    /// the counter that End would destroy.
    /// </summary>
    public void CreateDurationCounter()
    {
        m_durationCounter = new SceneObject("XPromoDurationCounter");
        m_durationTimer = m_durationCounter.AddComponent<DurationTimer>();
        XPromoDisplayDriverEvents.OnDurationTimerEndedEvent += OnSkipped;
        m_durationTimer.StartTimer(m_duration);
    }

    /// <summary>
    /// The ad, its campaign and its creative may each be missing; their values are then sent as
    /// null instead of the event being dropped. The HTML stage passes the time between page start
    /// and page finish.
    /// </summary>
    public void SendStageLoadedEvent(long loadDuration)
    {
        var ad = m_adInfo?.ad;
        var campaign = ad?.Campaign;
        AdAnalytics.AddInstantEvent(new XPromoStageLoadedSchema(ad?.Creative?.GetAnalyticsAdType(), m_adInfo?.adUnitId, campaign?.creativeID,
            ad?.Creative?.targetGameID, campaign?.campaignID, campaign?.type, m_assetType, m_url, loadDuration));
    }

    protected static long Now() => TimeUtils.GetEpochTimeMills();
}
