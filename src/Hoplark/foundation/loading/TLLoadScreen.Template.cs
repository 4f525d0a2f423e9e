/*
 * Builds the loading screen in code: a stretched root with a sky-coloured image and two labels
 * made by Label. The loading text is kept in m_loadingText so that OnStart can put the localised
 * text over the English default; the title is not kept and stays as built.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TLGameCore;

public sealed partial class TLLoadScreen
{
    public const string TEMPLATE_PATH = "Prefabs/LoadingScreen";

    static readonly Color Sky = new(0.2f, 0.55f, 0.85f, 1f);

    /// <summary>A full-screen sky with the game's name and the loading text; it blocks touches behind it.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.Create<RectTransform>("LoadingScreen");
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = Sky;
        var screen = root.AddComponent<TLLoadScreen>();

        Label(root.Transform, "Title", "Hoplark", 84f, new Vector2(0f, 120f), true);
        screen.m_loadingText = Label(root.Transform, "LoadingText", "Loading...", 36f, new Vector2(0f, -220f), false);
        return root;
    }

    static Text Label(Transform parent, string name, string value, float size, Vector2 position, bool bold)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        // Both anchors sit at the parent's centre, so position is an offset from there (120 for
        // the title, -220 for the loading text) and SizeDelta is the full box.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(500f, 120f);
        rt.AnchoredPosition = position;
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = Color.White;
        // The root's image does the touch blocking, so the labels need not take part.
        text.RaycastTarget = false;
        return text;
    }
}
