using Engine;
using TLAnalytics.Analytics;
using TLCore.Events;
using TLCore.Utils;

namespace TLCore.UI;

/// <summary>
/// Base of every pop-up: put under the core canvas on top of the rest, counted while open, closed with an
/// optional sound, an optional "Outro" and a closed callback; may carry a "player_popup" event.
/// </summary>
public partial class PopUpBase : BaseBehaviour
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";
    public const string CLOSE_TYPE_CLOSE = "Close";

    static int s_popupsActive;
    // The counted pop-ups in the order they opened: the last one is on top and alone takes the back key.
    static readonly List<PopUpBase> s_open = new();

    protected Action m_closedcallback;
    protected UIAnimator m_uiAnimator;
    protected int m_analyticSchemaKey = -1;

    // Only a pop-up that was counted when it opened is subtracted when destroyed.
    bool m_counted;
    bool m_closing;
    bool m_closeRequested;

    public static bool IsTherePopupActive() => s_popupsActive > 0;
    public static int NumPopupsActive() => s_popupsActive;

    /// <summary>True while it plays its "Outro": still open and counted.</summary>
    public bool IsClosing => m_closing;

    /// <summary>Makes the template under the core canvas and opens it; nothing for an empty template or no canvas.</summary>
    public static T ShowPopup<T>(Template template, Action closedCallback = null) where T : PopUpBase
    {
        if (template == null) return null;
        return InitialisePopup<T>(template.Instantiate(), closedCallback);
    }

    /// <summary>The same from a template path; a path with no registered template counts as empty.</summary>
    public static T ShowPopup<T>(string templatePath, Action closedCallback = null) where T : PopUpBase
    {
        var loop = EngineLoop.Current;
        if (loop == null || !loop.Templates.Contains(templatePath)) return null;
        return ShowPopup<T>(new Template(templatePath), closedCallback);
    }

    public static T InitialisePopup<T>(SceneObject instance, Action closedCallback) where T : PopUpBase
    {
        var canvas = Zozidovi.Core?.GetCanvas();
        if (canvas == null || canvas.IsDestroyed || instance == null) return null;
        instance.Transform.SetParent(canvas.Transform, false);
        instance.Transform.SetAsLastSibling();
        var popup = instance.GetComponent<T>();
        if (popup == null) return null;
        CoreEvents.SendPopupShownEvent(popup);
        popup.InitialiseBase(closedCallback);
        return popup;
    }

    public void InitialiseBase(Action closedCallback)
    {
        m_closedcallback = closedCallback;
        if (!m_counted)
        {
            m_counted = true;
            s_popupsActive++;
        }
        s_open.Remove(this);
        s_open.Add(this);
        m_uiAnimator = GetComponent<UIAnimator>();
        UIEvents.SendPopUpShownEvent(s_popupsActive);
        CoreEvents.SystemBackPressed -= HandleBackPressed;
        CoreEvents.SystemBackPressed += HandleBackPressed;
    }

    public void Close(bool playAudio = true)
    {
        // A second close (a double tap, the back key during the Outro) would send a second, empty event.
        if (m_closeRequested) return;
        m_closeRequested = true;
        if (playAudio) PlayCloseSound();

        // An Outro that cannot play (animator off, object inactive) would never call back: close at once then.
        bool outroPlaying = m_uiAnimator != null && !m_uiAnimator.IsDestroyed && m_uiAnimator.HasAnimationStateWithName(ANIM_OUTRO) &&
                            m_uiAnimator.PlayAnimation(ANIM_OUTRO, FinishClose, 0f, false, 0f, 0);
        if (outroPlaying) m_closing = true;
        else FinishClose();

        if (GetSchema() != null) Zozidovi.Analytics?.CloseEventWithKey<PlayerPopupSchema>(m_analyticSchemaKey);
    }

    // The audio service plays "ButtonNegative" on the effects channel here once it exists.
    partial void PlayCloseSound();

    void FinishClose()
    {
        var callback = m_closedcallback;
        m_closedcallback = null;
        callback?.Invoke();
        if (SceneObject != null) SceneObject.Destroy(SceneObject);
    }

    public void OnClosedPopUpPressed()
    {
        var schema = GetSchema();
        if (schema != null && !schema.HasSetCloseType()) schema.SetCloseType(CLOSE_TYPE_CLOSE);
        Close(true);
    }

    /// <summary>
    /// The back key: only the pop-up on top takes it, once, and not while it closes. Listeners run in the
    /// order the pop-ups opened, so one closed here at once cannot pass the key on to the one beneath.
    /// </summary>
    public void HandleBackPressed()
    {
        if (m_closeRequested || s_open.Count == 0 || !ReferenceEquals(s_open[^1], this)) return;
        if (AllowHardBackButtonPress()) OnBackPressed();
    }

    public virtual bool AllowHardBackButtonPress() => true;

    /// <summary>What the back key does where it is allowed: what the pop-up's own way out does, never less.</summary>
    protected virtual void OnBackPressed() => OnClosedPopUpPressed();

    /// <summary>Whether the pop-up's control is there to be pressed: shown, and live.</summary>
    protected static bool IsLive(Engine.UI.Button button) =>
        button != null && !button.IsDestroyed && button.SceneObject.ActiveInHierarchy && button.Interactable;

    protected static bool IsLive(SceneObject control) => control != null && !control.IsDestroyed && control.ActiveInHierarchy;

    /// <summary>The pop-up type of its analytics event: namespace and class joined by a dot.</summary>
    protected string PopupTypeName => GetType().Namespace == null ? GetType().Name : GetType().Namespace + "." + GetType().Name;

    public void CreateSchema()
    {
        if (m_analyticSchemaKey >= 0) return;
        var analytics = Zozidovi.Analytics;
        if (analytics == null) return;
        m_analyticSchemaKey = analytics.AddEventWithKey(new PlayerPopupSchema(PopupTypeName));
    }

    public PlayerPopupSchema GetSchema()
    {
        if (m_analyticSchemaKey < 0) return null;
        var schema = Zozidovi.Analytics?.GetOrJoinEventWithKey<PlayerPopupSchema>(m_analyticSchemaKey);
        schema?.SetPopupType(PopupTypeName);
        return schema;
    }

    protected override void OnDestroyed()
    {
        CancelRequests();
        CoreEvents.SystemBackPressed -= HandleBackPressed;
        s_open.Remove(this);
        if (!m_counted) return;
        m_counted = false;
        CoreEvents.SendPopupClosedEvent(this);
        s_popupsActive--;
        UIEvents.SendPopUpClosedEvent(s_popupsActive);
    }

    internal static void ResetCount()
    {
        s_popupsActive = 0;
        s_open.Clear();
    }
}
