/*
 * Builds the stage controls in code, as trees of scene objects. EnsureRegistered gives the
 * registry one builder per name, and XPromoMediaState instantiates them by that name. Each root is
 * stretched over its parent, so the boxes inside can be anchored to the corners and the bottom
 * edge. Box, Label and Root do the shared layout; the builders then hand the finished parts to the
 * controller on the root, where there is one.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TLXPromo.UI;

/// <summary>The control templates of the image and video stages, registered on first use.</summary>
public static class XPromoControlTemplates
{
    public const string CTA = "CTA_prefab";
    public const string SKIP = "SkipButton";
    public const string CLOSE = "CloseButton";
    public const string AUDIO = "AudioButton";
    public const string INFO = "InfoButton";

    static readonly Color Accent = new(0.98f, 0.62f, 0.16f, 1f);
    static readonly Color Dark = new(0.1f, 0.1f, 0.12f, 0.85f);

    /// <summary>
    /// Can be called at the start of each stage: a name that is already registered is left alone,
    /// so a template put there earlier under the same name wins over the one built here.
    /// </summary>
    public static void EnsureRegistered(TemplateRegistry templates)
    {
        if (templates == null) return;
        if (!templates.Contains(CTA)) templates.Register(CTA, BuildCta);
        // Anchor (0, 1) is the top left corner and the offset counts from it, so skip sits 90
        // units in and 60 down; close mirrors it from the top right with (1, 1) and (-60, -60).
        if (!templates.Contains(SKIP)) templates.Register(SKIP, () => BuildCounter<SkipCounterController>(SKIP, "Skip", new Vector2(0f, 1f), new Vector2(90f, -60f)));
        if (!templates.Contains(CLOSE)) templates.Register(CLOSE, () => BuildCounter<CloseCounterController>(CLOSE, "X", new Vector2(1f, 1f), new Vector2(-60f, -60f)));
        if (!templates.Contains(AUDIO)) templates.Register(AUDIO, BuildAudio);
        if (!templates.Contains(INFO)) templates.Register(INFO, BuildInfo);
    }

    static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        // Equal anchors pin the box to one point of its parent, so the size given is the box's own
        // and does not grow with the parent.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        obj.AddComponent<Image>().Color = color;
        return rt;
    }

    static Text Label(Transform parent, string value, float size)
    {
        var obj = SceneObject.Create<RectTransform>("Label", parent);
        ((RectTransform)obj.Transform).Stretch();
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Color.White;
        // The label covers the box it names and must not catch the touch meant for the button
        // beneath it.
        text.RaycastTarget = false;
        return text;
    }

    static SceneObject Root(string name)
    {
        var root = SceneObject.Create<RectTransform>(name);
        ((RectTransform)root.Transform).Stretch();
        return root;
    }

    /// <summary>
    /// No click listener is added here: XPromoMediaState takes the first Button it finds in the
    /// tree and attaches the click-through, so the tree has to keep one.
    /// </summary>
    static SceneObject BuildCta()
    {
        var root = Root(CTA);
        var box = Box("Button", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(320f, 90f), Accent);
        box.SceneObject.AddComponent<Button>();
        Label(box, "Play now", 34f).Bold = true;
        return root;
    }

    /// <summary>
    /// The dial, the text holder and the button share one anchor and position, so the button
    /// appears where the countdown was. The counter component works on these objects through the
    /// three fields set at the end; a part that is not handed over there is out of its reach.
    /// </summary>
    static SceneObject BuildCounter<T>(string name, string label, Vector2 anchor, Vector2 position) where T : BaseTimerCount, new()
    {
        var root = Root(name);
        var counter = root.AddComponent<T>();
        var sprite = Box("TimerSprite", root.Transform, anchor, position, new Vector2(70f, 70f), Dark);
        var fill = sprite.SceneObject.GetComponent<Image>();
        fill.Type = ImageType.Filled;
        var textHolder = Box("TimerText", root.Transform, anchor, position, new Vector2(70f, 70f), new Color(0f, 0f, 0f, 0f));
        // The holder is invisible but its image would still take touches, so that is switched off.
        textHolder.SceneObject.GetComponent<Image>().RaycastTarget = false;
        var timerText = SceneObject.Create<RectTransform>("Text", textHolder);
        ((RectTransform)timerText.Transform).Stretch();
        var text = timerText.AddComponent<Text>();
        text.FontSize = 30f;
        text.Color = Color.White;
        text.RaycastTarget = false;
        var button = Box("Button", root.Transform, anchor, position, new Vector2(110f, 70f), Accent);
        button.SceneObject.AddComponent<Button>();
        Label(button, label, 28f);
        // Hidden while the countdown runs, so the stage can't be ended early by this button.
        button.SceneObject.SetActive(false);
        counter.m_timerSpriteObject = sprite.SceneObject;
        counter.m_buttonObject = button.SceneObject;
        // The text object is what hides when the time is up: its holder goes with it.
        counter.m_timerTextObject = textHolder.SceneObject;
        return root;
    }

    /// <summary>
    /// The two texts lie on top of each other in one box, so just one may be active at a time. The
    /// tree starts with "On" showing, and the controller receives both objects to swap them.
    /// </summary>
    static SceneObject BuildAudio()
    {
        var root = Root(AUDIO);
        var controller = root.AddComponent<AdAudioController>();
        var box = Box("Button", root.Transform, new Vector2(0f, 0f), new Vector2(60f, 60f), new Vector2(70f, 70f), Dark);
        var on = SceneObject.Create<RectTransform>("AudioOn", box);
        ((RectTransform)on.Transform).Stretch();
        var onText = on.AddComponent<Text>();
        onText.Value = "On";
        onText.RaycastTarget = false;
        var off = SceneObject.Create<RectTransform>("AudioOff", box);
        ((RectTransform)off.Transform).Stretch();
        var offText = off.AddComponent<Text>();
        offText.Value = "Off";
        offText.RaycastTarget = false;
        off.SetActive(false);
        controller.m_audioOnObject = on;
        controller.m_audioOffObject = off;
        box.SceneObject.AddComponent<Button>().OnClick.AddListener(controller.ToggleAudio);
        return root;
    }

    /// <summary>
    /// The policy box starts hidden and is handed to the controller along with its button. That
    /// button gets no listener here: the media stage adds GoToPrivateURL to it through
    /// GetPolicyClickButton.
    /// </summary>
    static SceneObject BuildInfo()
    {
        var root = Root(INFO);
        var controller = root.AddComponent<InfoButtonController>();
        var box = Box("Button", root.Transform, new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(70f, 70f), Dark);
        Label(box, "i", 34f);
        box.SceneObject.AddComponent<Button>().OnClick.AddListener(controller.OpenPolicy);
        var policy = Box("Policy", root.Transform, new Vector2(1f, 0f), new Vector2(-200f, 150f), new Vector2(300f, 80f), Accent);
        Label(policy, "Privacy policy", 26f);
        controller.m_policyObject = policy.SceneObject;
        controller.m_policyClickButton = policy.SceneObject.AddComponent<Button>();
        policy.SceneObject.SetActive(false);
        return root;
    }
}
