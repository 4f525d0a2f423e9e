using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore.UI;

/// <summary>The pieces the game's screen and pop-up templates are built from: rounded panels, bold texts, buttons, toggles.</summary>
internal static class GameUI
{
    public static readonly Color Sky = Color.FromBytes(74, 163, 236);
    public static readonly Color SkyDeep = Color.FromBytes(38, 110, 196);
    public static readonly Color Panel = Color.FromBytes(255, 250, 240);
    /// <summary>
    /// The strip at the screen's foot (canvas units of the 540 x 960 layout) kept free for the banner ad:
    /// nothing a player must tap or read is laid out in it.
    /// </summary>
    public const float BANNER_SPACE = Vendors.Mediation.MediationSdkRunner.BANNER_HEIGHT + 8f;

    /// <summary>That strip's height in screen pixels, as the portrait canvases scale it.</summary>
    public static float BannerSpacePixels() => BANNER_SPACE * MathF.Min(Screen.Width / Canvas.PortraitLayout.X, Screen.Height / Canvas.PortraitLayout.Y);

    public static readonly Color PanelShade = Color.FromBytes(30, 60, 110, 90);
    public static readonly Color Ink = Color.FromBytes(40, 44, 66);
    public static readonly Color Orange = Color.FromBytes(255, 153, 28);
    public static readonly Color Green = Color.FromBytes(92, 196, 72);
    public static readonly Color Gold = Color.FromBytes(255, 206, 48);
    public static readonly Color Red = Color.FromBytes(236, 72, 72);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Disabled = Color.FromBytes(170, 170, 180);
    /// <summary>A greyed label on a button that cannot be pressed yet.</summary>
    public static readonly Color Sand = Color.FromBytes(232, 226, 212);

    static readonly Sprite s_rounded = Sprite.RoundedBox("Rounded", 64, 64, 22f);
    static readonly Sprite s_roundedSmall = Sprite.RoundedBox("RoundedSmall", 32, 32, 12f);
    static readonly Sprite s_circle = Sprite.Circle("Circle", 64);

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static RectTransform Full(string name, Transform parent, Color color)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.Stretch();
        obj.AddComponent<Image>().Color = color;
        return rt;
    }

    /// <summary>A rounded panel with a soft shadow under it; <paramref name="sprite"/> stands for the rounded box where given.</summary>
    public static RectTransform RoundedPanel(string name, Transform parent, Vector2 size, Vector2 position, Color color, Vector2? anchor = null, bool small = false, bool shadow = true, Sprite sprite = null)
    {
        var cast = shadow ? Shadow(name, parent, size, position, anchor, small, sprite) : null;
        var rt = Rect(name, parent, size, position, anchor);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite ?? (small ? s_roundedSmall : s_rounded);
        image.Type = ImageType.Sliced;
        image.Color = color;
        if (cast != null) rt.SceneObject.AddComponent<PanelShadow>().m_shadow = cast.SceneObject;
        return rt;
    }

    /// <summary>The soft shadow a rounded panel casts, on its own: for buttons that take turns in one place.</summary>
    public static RectTransform Shadow(string name, Transform parent, Vector2 size, Vector2 position, Vector2? anchor = null, bool small = false, Sprite sprite = null)
    {
        var shadow = Rect(name + "Shadow", parent, size, position + new Vector2(0f, -6f), anchor);
        var shade = shadow.SceneObject.AddComponent<Image>();
        shade.Sprite = sprite ?? (small ? s_roundedSmall : s_rounded);
        shade.Type = ImageType.Sliced;
        shade.Color = PanelShade;
        shade.RaycastTarget = false;
        return shadow;
    }

    public static Image Circle(string name, Transform parent, float diameter, Vector2 position, Color color)
    {
        var rt = Rect(name, parent, new Vector2(diameter, diameter), position);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = s_circle;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, float size, Vector2 box, Vector2 position, Color color, bool outline = false, Vector2? anchor = null)
    {
        var rt = Rect(name, parent, box, position, anchor);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = true;
        text.Color = color;
        text.RaycastTarget = false;
        if (outline)
        {
            text.OutlineWidth = 2f;
            text.OutlineColor = Color.FromBytes(20, 40, 80, 200);
        }
        return text;
    }

    /// <summary>Shrinks the text to fit its box, down to <paramref name="min"/>; on one line unless <paramref name="wrap"/>.</summary>
    public static Text Fit(Text text, float min, bool wrap = false)
    {
        text.AutoSizeMax = text.FontSize;
        text.AutoSizeMin = min;
        text.AutoSize = true;
        text.Wrap = wrap;
        return text;
    }

    public static Button Button(string name, Transform parent, string label, Vector2 size, Vector2 position, Color color, Action onClick, float fontSize = 34f, Vector2? anchor = null, bool shadow = true)
    {
        var rt = RoundedPanel(name, parent, size, position, color, anchor, shadow: shadow);
        var button = rt.SceneObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (label != null) Fit(Label("Label", rt, label, fontSize, size - new Vector2(16f, 8f), Vector2.Zero, Color.White, true), fontSize * 0.4f);
        return button;
    }

    /// <summary>
    /// A UI animator with the given states on its own animator; the animator starts in a resting state of
    /// its own, so no listed state shows before it is played.
    /// </summary>
    public static UIAnimator Animator(SceneObject obj, params string[] states)
    {
        var animator = obj.AddComponent<Animator>();
        // The pop-ups' and their widgets' states play in real time: they open over stopped game time.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.AddState("Resting", 0f, loop: true);
        var ui = obj.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        foreach (var state in states)
        {
            animator.AddState(state, 0.25f);
            ui.m_animStates.Add(new UIAnimState(state));
        }
        return ui;
    }

    /// <summary>A dimmed full-screen pop-up root that blocks touches behind it, with "Intro" and "Outro".</summary>
    public static SceneObject PopUpRoot(string name)
    {
        var root = SceneObject.Create<RectTransform>(name);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = Dim;
        Animator(root, PopUpBase.ANIM_INTRO, PopUpBase.ANIM_OUTRO);
        return root;
    }

    /// <summary>An on/off switch: a rounded track with a knob; its animator carries the four toggle states.</summary>
    public static (Button button, UIAnimator animator) Toggle(string name, Transform parent, Vector2 position, Action onClick)
    {
        var track = RoundedPanel(name, parent, new Vector2(120f, 56f), position, Green, small: true);
        var button = track.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var knob = Circle("Knob", track, 46f, new Vector2(30f, 0f), Color.White);
        var animator = Animator(track.SceneObject, "On", "Off", "SlideOn", "SlideOff", "Default");
        var view = track.SceneObject.AddComponent<ToggleView>();
        view.m_track = track.SceneObject.GetComponent<Image>();
        view.m_knob = (RectTransform)knob.Transform;
        view.m_animator = animator;
        return (button, animator);
    }
}
