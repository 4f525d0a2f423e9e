using System.Numerics;
using Engine.UI;

namespace Engine.Media;

/// <summary>
/// A stand-in embedded web view. It renders no HTML and runs no script: added and evaluated scripts are
/// only recorded. A loaded page signals started, then finished a frame later (a missing local file never
/// finishes). Shown, it draws a panel with the page's address; a local page (a creative) gets buttons that
/// post the creative messages "close_ad", "skip_ad", "open_info", "cta_clicked" and, on the "mraid"
/// scheme, "open"; a web page gets a "Done" button that asks to close.
/// </summary>
public sealed class WebView : Component
{
    public const string MessageScheme = "tovrelwebview";
    public const string MraidScheme = "mraid";

    public static bool AllowAutoPlay { get; set; }
    public static bool AllowInlinePlay { get; set; }

    readonly List<string> m_addedScripts = new();
    readonly List<string> m_evaluatedScripts = new();
    readonly List<(string script, Action<bool> done)> m_pendingAdds = new();
    int m_loadStage; // 0 idle, 1 start due, 2 finish due
    SceneObject m_panel;

    public Rect Frame { get; set; }
    public int FrameUpdates { get; private set; }
    public bool LoadingSpinnerEnabled { get; set; }
    public string LoadingSpinnerText { get; set; }
    public bool BackForwardSwipeEnabled { get; set; } = true;
    public bool BackButtonEnabled { get; set; } = true;
    public bool ToolbarShown { get; private set; }
    public bool IsShown { get; private set; }
    public string Url { get; private set; }
    public bool? HostPaused { get; private set; }
    public IReadOnlyList<string> AddedScripts => m_addedScripts;
    public IReadOnlyList<string> EvaluatedScripts => m_evaluatedScripts;
    public SceneObject Panel => m_panel;

    public event Action<WebView, string> OnPageStarted;
    public event Action<WebView, int, string> OnPageFinished;
    public event Action<WebView, string> OnPageErrorReceived;
    public event Action<WebView, WebViewMessage> OnMessageReceived;
    public event Action<WebView, WebViewMessage> OnMraidMessageReceived;
    /// <summary>The page asks to close; a handler answers whether it may.</summary>
    public Func<WebView, bool> OnShouldClose;

    public void UpdateFrame() => FrameUpdates++;

    /// <summary>Only file and https addresses load; anything else is refused with a log line.</summary>
    public void Load(string url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeFile && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Web view: only file and https pages are loaded.");
            return;
        }
        Url = uri.Scheme == Uri.UriSchemeFile ? url : uri.AbsoluteUri;
        m_loadStage = 1;
        RebuildPanel();
    }

    public void Show(bool fade, WebViewEdge edge, float duration) => SetShown(true);

    public void Hide(bool fade, WebViewEdge edge, float duration) => SetShown(false);

    public void SetShowToolbar(bool show, bool animated, bool onTop) => ToolbarShown = show;

    public void AddJavaScript(string script, Action<bool> completion)
    {
        if (script == null) return;
        m_addedScripts.Add(script);
        m_pendingAdds.Add((script, completion));
    }

    public void EvaluateJavaScript(string script)
    {
        if (script != null) m_evaluatedScripts.Add(script);
    }

    /// <summary>The host pause hook of the creatives' native part; the stand-in only records it.</summary>
    public void TLHostPause(bool paused) => HostPaused = paused;

    /// <summary>What a page does to talk to its host: navigate to a message address.</summary>
    public void PostMessage(string address)
    {
        var message = WebViewMessage.Parse(address);
        if (message == null)
        {
            Log.Warning("Web view: a page message that is not a message address was ignored.");
            return;
        }
        if (message.Scheme == MraidScheme) OnMraidMessageReceived?.Invoke(this, message);
        else if (message.Scheme == MessageScheme) OnMessageReceived?.Invoke(this, message);
        else Log.Warning("Web view: a page message of an unknown scheme was ignored.");
    }

    /// <summary>What the page's close control does; destroys the view when the host allows it.</summary>
    public void RequestClose()
    {
        bool allow = OnShouldClose?.Invoke(this) ?? true;
        if (allow) SceneObject.Destroy(SceneObject);
    }

    protected internal override void OnUpdate()
    {
        if (m_pendingAdds.Count > 0)
        {
            var adds = m_pendingAdds.ToArray();
            m_pendingAdds.Clear();
            foreach (var (_, done) in adds) done?.Invoke(true);
        }
        if (m_loadStage == 1)
        {
            m_loadStage = 2;
            OnPageStarted?.Invoke(this, Url);
        }
        else if (m_loadStage == 2)
        {
            m_loadStage = 0;
            if (Url.StartsWith("file://", StringComparison.Ordinal) && !File.Exists(Url.Substring("file://".Length)))
            {
                OnPageErrorReceived?.Invoke(this, Url);
                return;
            }
            LoadingSpinnerEnabled = false;
            OnPageFinished?.Invoke(this, 200, Url);
        }
    }

    void SetShown(bool shown)
    {
        IsShown = shown;
        if (m_panel != null) m_panel.SetActive(shown);
        else if (shown) RebuildPanel();
    }

    void RebuildPanel()
    {
        if (m_panel != null) SceneObject.Destroy(m_panel);
        m_panel = null;
        if (!IsShown || Transform is not RectTransform) return;
        m_panel = SceneObject.Create<RectTransform>("WebViewPanel", Transform);
        ((RectTransform)m_panel.Transform).Stretch();
        m_panel.AddComponent<Image>().Color = new Color(0.12f, 0.14f, 0.2f, 1f);
        Label(m_panel.Transform, "Web view (stand-in)", new Vector2(0f, 200f), 30f);
        Label(m_panel.Transform, Path.GetFileName(Url ?? ""), new Vector2(0f, 150f), 20f);
        bool creative = Url != null && Url.StartsWith("file://", StringComparison.Ordinal);
        if (creative)
        {
            ButtonAt("Play now", new Vector2(0f, 40f), () => PostMessage(MessageScheme + "://cta_clicked"));
            ButtonAt("Skip", new Vector2(-130f, -60f), () => PostMessage(MessageScheme + "://skip_ad"));
            ButtonAt("Close", new Vector2(130f, -60f), () => PostMessage(MessageScheme + "://close_ad"));
            ButtonAt("Info", new Vector2(-130f, -160f), () => PostMessage(MessageScheme + "://open_info"));
            ButtonAt("Open", new Vector2(130f, -160f), () => PostMessage(MraidScheme + "://open"));
        }
        else
        {
            ButtonAt("Done", new Vector2(0f, -60f), RequestClose);
        }
    }

    static void Label(Transform parent, string value, Vector2 position, float size)
    {
        var obj = SceneObject.Create<RectTransform>("Label", parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(480f, 44f);
        rt.AnchoredPosition = position;
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        text.RaycastTarget = false;
    }

    void ButtonAt(string label, Vector2 position, Action onClick)
    {
        var obj = SceneObject.Create<RectTransform>(label + "Button", m_panel.Transform);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(220f, 72f);
        rt.AnchoredPosition = position;
        obj.AddComponent<Image>().Color = new Color(0.98f, 0.62f, 0.16f, 1f);
        obj.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(obj.Transform, label, Vector2.Zero, 26f);
    }
}
