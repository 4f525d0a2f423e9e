/*
 * Builds the pieces from which pop-up templates are put together in code. A caller starts with
 * Root, which gives the dimmed full-screen object and its intro and outro animation, and hangs the
 * other pieces under it. Rect does the placing for Panel and Label, and Button combines those two,
 * so a change to Rect moves everything built here except the root. The colours and the two rounded
 * sprites are shared by all pop-ups that use them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace TLCore.UI;

/// <summary>
/// The consent and rating pop-ups' pieces, in the game's own look: a dimmed root, a cream rounded card with
/// a soft shadow, bold texts and round-cornered buttons.
/// </summary>
internal static class SoftPopUpParts
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Card = Color.FromBytes(255, 250, 240);
    /// <summary>
    /// The fourth byte is the opacity: 90 of 255, about 35 percent, so the background shows through
    /// the shadow.
    /// </summary>
    public static readonly Color Shade = Color.FromBytes(30, 60, 110, 90);
    public static readonly Color Ink = Color.FromBytes(40, 44, 66);
    public static readonly Color Sky = Color.FromBytes(74, 163, 236);
    public static readonly Color SkyDeep = Color.FromBytes(38, 110, 196);
    public static readonly Color Orange = Color.FromBytes(255, 153, 28);
    public static readonly Color Green = Color.FromBytes(92, 196, 72);
    public static readonly Color Gold = Color.FromBytes(255, 206, 48);
    public static readonly Color Grey = Color.FromBytes(170, 170, 180);
    public static readonly Color Soft = Color.FromBytes(232, 226, 212);

    /// <summary>
    /// Drawn sliced by Panel, which stretches the middle and keeps the corners round at whatever
    /// size the panel has.
    /// </summary>
    static readonly Sprite s_rounded = Sprite.RoundedBox("SoftRounded", 64, 64, 22f);
    static readonly Sprite s_roundedSmall = Sprite.RoundedBox("SoftRoundedSmall", 32, 32, 10f);

    public static SceneObject Root(string name)
    {
        var root = SceneObject.Create<RectTransform>(name);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = Dim;
        var animator = root.AddComponent<Animator>();
        // Pop-ups open over stopped time (the earnings and pause pop-ups hold it at 0): an Outro in game
        // time would never end, and the pop-up would never close.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.AddState("Resting", 0f, loop: true);
        // The same two names go to the animator and, below, to the UIAnimator; they must match
        // PopUpBase's constants or the states would not be found.
        animator.AddState(PopUpBase.ANIM_INTRO, 0.25f);
        animator.AddState(PopUpBase.ANIM_OUTRO, 0.2f);
        var ui = root.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        ui.m_animStates.Add(new UIAnimState(PopUpBase.ANIM_INTRO));
        ui.m_animStates.Add(new UIAnimState(PopUpBase.ANIM_OUTRO));
        return root;
    }

    /// <summary>
    /// Anchors both corners to the parent's centre, so position is an offset from that centre and
    /// size is absolute: (0, 170) lies 170 units above the middle.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The shadow is a sibling of the panel, not its child, so hiding or moving the returned rect
    /// leaves the shadow where it is. Pass shadow as false for a panel that will be toggled on its
    /// own.
    /// </summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 size, Vector2 position, Color color, bool small = false, bool shadow = true)
    {
        if (shadow)
        {
            // Created before the panel so that it is drawn behind it, 6 units lower.
            var shade = Rect(name + "Shadow", parent, size, position + new Vector2(0f, -6f)).SceneObject.AddComponent<Image>();
            shade.Sprite = small ? s_roundedSmall : s_rounded;
            shade.Type = ImageType.Sliced;
            shade.Color = Shade;
            shade.RaycastTarget = false;
        }
        var rt = Rect(name, parent, size, position);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = small ? s_roundedSmall : s_rounded;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return rt;
    }

    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position, Color color, bool bold = true)
    {
        var text = Rect(name, parent, size, position).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color;
        // Texts let taps through, so a label lying over a button does not swallow its clicks.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Puts a label of the same size at the panel's centre and returns both, so the caller can
    /// later disable the button or recolour the text. A null onClick leaves the button without a
    /// listener for the caller to add.
    /// </summary>
    public static (Button button, Text label) Button(string name, Transform parent, string label, Vector2 size, Vector2 position, Color color, Action onClick, float fontSize = 32f)
    {
        var rt = Panel(name, parent, size, position, color);
        var button = rt.SceneObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        var text = Label("Label", rt, label, fontSize, size, Vector2.Zero, Color.White);
        text.OutlineWidth = 2f;
        text.OutlineColor = Color.FromBytes(20, 40, 80, 160);
        return (button, text);
    }
}
