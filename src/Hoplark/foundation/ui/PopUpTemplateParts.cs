using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace TLCore.UI;

/// <summary>
/// The pieces the SDK's pop-up templates are built from beyond the game's own (<see cref="GameUI"/>, whose
/// palette, panels and bold texts they use, so every pop-up reads as one family): the dimmed full-screen root,
/// plain texts, the localised text lookup and the cards' buttons.
/// </summary>
internal static class PopUpTemplateParts
{
    /// <summary>
    /// A root that covers the screen and blocks touches behind it, with an "Intro" and an "Outro" state;
    /// <paramref name="resting"/> starts its animator in a resting state of its own, before both.
    /// </summary>
    public static SceneObject Root(string name, bool resting = false)
    {
        var root = SceneObject.Create<RectTransform>(name);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = GameUI.Dim;
        var animator = root.AddComponent<Animator>();
        // Pop-ups open over stopped time (the earnings and pause pop-ups hold it at 0): an Outro in game
        // time would never end, and the pop-up would never close.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        if (resting) animator.AddState("Resting", 0f, loop: true);
        animator.AddState(PopUpBase.ANIM_INTRO, 0.25f);
        animator.AddState(PopUpBase.ANIM_OUTRO, 0.2f);
        var ui = root.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        ui.m_animStates.Add(new UIAnimState(PopUpBase.ANIM_INTRO));
        ui.m_animStates.Add(new UIAnimState(PopUpBase.ANIM_OUTRO));
        return root;
    }

    /// <summary>The localised text of the key; the English fallback when the language files lack it.</summary>
    public static string Localised(string key, string fallback)
    {
        var text = Zozidovi.Localisation?.GetLocalisedString(key);
        return string.IsNullOrEmpty(text) || text == key || text == TLLocalisation.Localisation.LocalisationManager.FALLBACK_TEXT ? fallback : text;
    }

    /// <summary>A plain (not bold) text, in ink unless another colour is given.</summary>
    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position, Color? color = null)
    {
        var text = GameUI.Rect(name, parent, size, position).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = false;
        text.Color = color ?? GameUI.Ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a shadow and its white, outlined label filling it.</summary>
    public static (Button button, Text label) Button(string name, Transform parent, string label, Vector2 size, Vector2 position, Color color, Action onClick, float fontSize = 32f)
    {
        var rt = GameUI.RoundedPanel(name, parent, size, position, color);
        var button = rt.SceneObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        var text = GameUI.Label("Label", rt, label, fontSize, size, Vector2.Zero, Color.White);
        text.OutlineWidth = 2f;
        text.OutlineColor = Color.FromBytes(20, 40, 80, 160);
        return (button, text);
    }

    public static Button TextButton(string name, Transform parent, string label, Vector2 position, Action onClick) =>
        Button(name, parent, label, new Vector2(220f, 72f), position, GameUI.Orange, onClick, 30f).button;
}
