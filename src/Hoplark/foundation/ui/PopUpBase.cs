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

    protected Action m_closedcallback;
    protected UIAnimator m_uiAnimator;
    protected int m_analyticSchemaKey = -1;

    // Only a pop-up that was counted when it opened is subtracted when destroyed.
    bool m_counted;
    bool m_closing;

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
        m_uiAnimator = GetComponent<UIAnimator>();
        UIEvents.SendPopUpShownEvent(s_popupsActive);
        CoreEvents.SystemBackPressed -= HandleBackPressed;
        CoreEvents.SystemBackPressed += HandleBackPressed;
    }

    public void Close(bool playAudio = true)
    {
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

    public void HandleBackPressed()
    {
        if (s_popupsActive == 1 && AllowHardBackButtonPress()) Close(true);
    }

    public virtual bool AllowHardBackButtonPress() => true;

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

    protected internal override void OnDestroyed()
    {
        CancelRequests();
        CoreEvents.SystemBackPressed -= HandleBackPressed;
        if (!m_counted) return;
        m_counted = false;
        CoreEvents.SendPopupClosedEvent(this);
        s_popupsActive--;
        UIEvents.SendPopUpClosedEvent(s_popupsActive);
    }

    internal static void ResetCount() => s_popupsActive = 0;
}
