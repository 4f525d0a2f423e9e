using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace TLCore.UI;

/// <summary>The pieces the SDK's pop-up templates are built from: a dimmed full-screen root, a panel, texts, buttons.</summary>
internal static class PopUpTemplateParts
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Panel = new(0.97f, 0.96f, 0.93f, 1f);
    public static readonly Color Ink = new(0.15f, 0.15f, 0.2f, 1f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.16f, 1f);

    /// <summary>A root that covers the screen and blocks touches behind it, with an "Intro" and an "Outro" state.</summary>
    public static SceneObject Root(string name)
    {
        var root = SceneObject.Create<RectTransform>(name);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = Dim;
        var animator = root.AddComponent<Animator>();
        animator.AddState(PopUpBase.ANIM_INTRO, 0.25f);
        animator.AddState(PopUpBase.ANIM_OUTRO, 0.2f);
        var ui = root.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        ui.m_animStates.Add(new UIAnimState(PopUpBase.ANIM_INTRO));
        ui.m_animStates.Add(new UIAnimState(PopUpBase.ANIM_OUTRO));
        return root;
    }

    public static RectTransform Box(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        obj.AddComponent<Image>().Color = color;
        return rt;
    }

    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = Ink;
        text.RaycastTarget = false;
        return text;
    }

    public static Button TextButton(string name, Transform parent, string label, Vector2 position, Action onClick)
    {
        var rt = Box(name, parent, new Vector2(220f, 72f), position, Accent);
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label("Label", rt, label, 30f, new Vector2(220f, 72f), Vector2.Zero).Color = Color.White;
        return button;
    }
}
