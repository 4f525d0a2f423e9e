using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace TLCore.UI;

/// <summary>
/// The pieces the SDK's pop-up templates are built from: a dimmed full-screen root, and the game's card look
/// (<see cref="SoftPopUpParts"/>) for panels, texts and buttons, so every pop-up reads as one family.
/// </summary>
internal static class PopUpTemplateParts
{
    public static readonly Color Dim = SoftPopUpParts.Dim;
    public static readonly Color Panel = SoftPopUpParts.Card;
    public static readonly Color Ink = SoftPopUpParts.Ink;
    public static readonly Color Accent = SoftPopUpParts.Orange;

    /// <summary>A root that covers the screen and blocks touches behind it, with an "Intro" and an "Outro" state.</summary>
    public static SceneObject Root(string name)
    {
        var root = SceneObject.Create<RectTransform>(name);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = Dim;
        var animator = root.AddComponent<Animator>();
        // Pop-ups open over stopped time (the earnings and pause pop-ups hold it at 0): an Outro in game
        // time would never end, and the pop-up would never close.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.AddState(PopUpBase.ANIM_INTRO, 0.25f);
        animator.AddState(PopUpBase.ANIM_OUTRO, 0.2f);
        var ui = root.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        ui.m_animStates.Add(new UIAnimState(PopUpBase.ANIM_INTRO));
        ui.m_animStates.Add(new UIAnimState(PopUpBase.ANIM_OUTRO));
        return root;
    }

    /// <summary>A rounded card with a soft shadow.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 size, Vector2 position, Color color) =>
        SoftPopUpParts.Panel(name, parent, size, position, color);

    /// <summary>The localised text of the key; the English fallback when the language files lack it.</summary>
    public static string Localised(string key, string fallback)
    {
        var text = Zozidovi.Localisation?.GetLocalisedString(key);
        return string.IsNullOrEmpty(text) || text == key || text == TLLocalisation.Localisation.LocalisationManager.FALLBACK_TEXT ? fallback : text;
    }

    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 size, Vector2 position) =>
        SoftPopUpParts.Label(name, parent, value, fontSize, size, position, Ink, bold: false);

    public static Button TextButton(string name, Transform parent, string label, Vector2 position, Action onClick) =>
        SoftPopUpParts.Button(name, parent, label, new Vector2(220f, 72f), position, Accent, onClick, 30f).button;
}
