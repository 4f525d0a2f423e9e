using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vendors.Mediation;

/// <summary>
/// The simulated SDK's scene object: it delivers the SDK's callbacks every frame and draws, on a canvas of
/// its own above everything else, the full-window "Simulated ad" panel and the banner strip.
/// </summary>
public sealed class MediationSdkRunner : Component
{
    /// <summary>Above the game's canvases and pop-ups, as a real SDK's ad window is.</summary>
    public const int SORTING_ORDER = 32000;
    /// <summary>The banner strip's height on a canvas of the phone's 540 x 960 layout.</summary>
    public const float BANNER_HEIGHT = 80f;
    /// <summary>
    /// For this long after an ad opens its controls take no tap: the rest of a double tap on the button that
    /// opened it must neither click nor skip the ad.
    /// </summary>
    public const float CONTROLS_IDLE_SECONDS = 1f;

    // Opaque, as a real ad's window is: nothing of the game shows through it.
    static readonly Color Backdrop = new(0.08f, 0.08f, 0.12f, 1f);
    static readonly Color Paper = new(0.95f, 0.95f, 0.97f, 1f);
    static readonly Color Muted = new(0.7f, 0.72f, 0.8f, 1f);
    static readonly Color Bar = new(0.25f, 0.78f, 0.42f, 1f);
    static readonly Color BarBack = new(0.25f, 0.25f, 0.32f, 1f);
    static readonly Color Strip = new(0.16f, 0.17f, 0.22f, 1f);

    internal MediationSdk m_sdk;
    Canvas m_canvas;
    SceneObject m_panel;
    Text m_kind;
    Text m_countdown;
    Image m_progress;
    SceneObject m_progressBack;
    Button m_close;
    Text m_closeLabel;
    SceneObject m_banner;

    protected internal override void OnUpdate()
    {
        m_sdk?.Tick();
        RefreshPanel();
    }

    Canvas CanvasRoot()
    {
        if (m_canvas != null && !m_canvas.IsDestroyed) return m_canvas;
        m_canvas = Canvas.CreatePortrait("SimulatedAdCanvas", Transform, SORTING_ORDER);
        return m_canvas;
    }

    internal void ShowPanel(MediationSdk sdk)
    {
        if (m_panel == null || m_panel.IsDestroyed) BuildPanel();
        bool rewarded = sdk.ShowingAdUnit == MediationAdUnits.REWARDED_VIDEO;
        m_kind.Value = rewarded ? "Rewarded video" : "Interstitial";
        m_progressBack.SetActive(rewarded);
        m_panel.SetActive(true);
        m_panel.Transform.SetAsLastSibling();
        RefreshPanel();
    }

    bool ControlsAwake => m_sdk != null && m_sdk.IsShowing && m_sdk.ShowSecondsElapsed >= CONTROLS_IDLE_SECONDS;

    internal void HidePanel() => m_panel?.SetActive(false);

    void RefreshPanel()
    {
        if (m_sdk == null || m_panel == null || m_panel.IsDestroyed || !m_panel.ActiveSelf || !m_sdk.IsShowing) return;
        bool rewarded = m_sdk.ShowingAdUnit == MediationAdUnits.REWARDED_VIDEO;
        int left = (int)Math.Ceiling(m_sdk.ShowSecondsLeft);
        if (rewarded)
        {
            m_progress.FillAmount = m_sdk.ShowProgress;
            m_countdown.Value = left > 0 ? "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s" : "Reward earned";
            m_closeLabel.Value = left > 0 ? "Skip" : "Close";
            m_close.Interactable = ControlsAwake;
        }
        else
        {
            m_countdown.Value = left > 0 ? "Close in " + left.ToString(CultureInfo.InvariantCulture) + " s" : "You may close the ad";
            m_closeLabel.Value = "Close";
            m_close.Interactable = left <= 0 && ControlsAwake;
        }
    }

    void BuildPanel()
    {
        var root = CanvasRoot().Transform;
        m_panel = SceneObject.Create<RectTransform>("SimulatedAdPanel", root);
        ((RectTransform)m_panel.Transform).Stretch();
        m_panel.AddComponent<Image>().Color = Backdrop;
        // The panel itself is the ad: a tap on it is a click.
        var tap = m_panel.AddComponent<Button>();
        tap.Colors = ColorBlock.Default;
        tap.OnClick.AddListener(() =>
        {
            if (ControlsAwake) m_sdk.ClickShowingAd();
        });

        Label("Title", m_panel.Transform, "Simulated ad", 56f, new Vector2(480f, 90f), new Vector2(0f, 160f), Paper).Bold = true;
        m_kind = Label("Kind", m_panel.Transform, "", 30f, new Vector2(480f, 50f), new Vector2(0f, 90f), Muted);
        Label("Note", m_panel.Transform, "No real advertiser: this stands in for the mediation SDK.", 20f, new Vector2(460f, 60f),
            new Vector2(0f, 30f), Muted);
        m_countdown = Label("Countdown", m_panel.Transform, "", 30f, new Vector2(480f, 50f), new Vector2(0f, -40f), Paper);

        m_progressBack = Box("ProgressBar", m_panel.Transform, new Vector2(400f, 24f), new Vector2(0f, -100f), BarBack).SceneObject;
        var fill = Box("Fill", m_progressBack.Transform, new Vector2(400f, 24f), Vector2.Zero, Bar);
        m_progress = fill.SceneObject.GetComponent<Image>();
        m_progress.Type = ImageType.Filled;
        m_progress.FillMethod = FillMethod.Horizontal;
        m_progress.FillAmount = 0f;

        // In the top corner, as a real ad's is: never where the game's buttons that open ads sit.
        var closeRect = Box("CloseButton", m_panel.Transform, new Vector2(150f, 64f), Vector2.Zero, Paper);
        closeRect.AnchorMin = closeRect.AnchorMax = closeRect.Pivot = new Vector2(1f, 1f);
        closeRect.AnchoredPosition = new Vector2(-24f, -24f);
        m_close = closeRect.SceneObject.AddComponent<Button>();
        m_close.OnClick.AddListener(() =>
        {
            if (ControlsAwake) m_sdk.CloseShowingAd();
        });
        m_closeLabel = Label("Label", closeRect, "Close", 28f, new Vector2(150f, 64f), Vector2.Zero, Backdrop);
        m_panel.SetActive(false);
    }

    internal void ShowBanner(MediationBannerPosition position)
    {
        if (m_banner == null || m_banner.IsDestroyed)
        {
            m_banner = SceneObject.Create<RectTransform>("SimulatedBanner", CanvasRoot().Transform);
            m_banner.AddComponent<Image>().Color = Strip;
            var tap = m_banner.AddComponent<Button>();
            tap.OnClick.AddListener(() => m_sdk?.ClickBanner());
            Label("Label", m_banner.Transform, "Simulated banner ad", 22f, new Vector2(480f, 60f), Vector2.Zero, Paper);
            m_banner.Transform.SetSiblingIndex(0);
        }
        var rt = (RectTransform)m_banner.Transform;
        float y = position == MediationBannerPosition.TOP ? 1f : 0f;
        rt.AnchorMin = new Vector2(0f, y);
        rt.AnchorMax = new Vector2(1f, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.SizeDelta = new Vector2(0f, BANNER_HEIGHT);
        rt.AnchoredPosition = Vector2.Zero;
        m_banner.SetActive(true);
    }

    internal void HideBanner() => m_banner?.SetActive(false);

    static RectTransform Box(string name, Transform parent, Vector2 size, Vector2 position, Color color) =>
        StandInUI.Box(name, parent, size, position, color);

    static Text Label(string name, Transform parent, string value, float size, Vector2 box, Vector2 position, Color color) =>
        StandInUI.Label(name, parent, value, size, box, position, color);
}
