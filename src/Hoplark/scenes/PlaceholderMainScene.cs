using System.Numerics;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.UI;

/// <summary>
/// Stands in for the game's main scene until it exists: a canvas that registers itself as the core canvas
/// (which completes the splash) and the game's title with a localised line under it.
/// </summary>
public static class PlaceholderMainScene
{
    public const string NAME = "MainScene";

    /// <summary>Adds the scene unless a main scene is registered already.</summary>
    public static void Register(EngineLoop loop)
    {
        if (!loop.Scenes.IsRegistered(NAME)) loop.Scenes.Register(NAME, Build);
    }

    static void Build(Scene scene)
    {
        var root = new SceneObject("MainCanvasRoot");
        var obj = SceneObject.Create<RectTransform>("MainCanvas", root.Transform);
        var canvas = obj.AddComponent<Canvas>();
        // Above the start-up canvas, whose backdrop outlives the scene change.
        canvas.SortingOrder = 150;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(540f, 960f);
        scaler.MatchWidthOrHeight = 0.5f;
        var tovrel = obj.AddComponent<TovrelCanvas>();
        tovrel.m_canvas = canvas;
        tovrel.m_overrideCanvas = true;

        var background = SceneObject.Create<RectTransform>("Background", obj.Transform);
        ((RectTransform)background.Transform).Stretch();
        background.AddComponent<Image>().Color = new Color(0.45f, 0.78f, 0.95f, 1f);

        Label(obj.Transform, "Title", "Hoplark", 80f, new Vector2(0f, 80f), null).Bold = true;
        Label(obj.Transform, "TapToStart", "Tap to start", 36f, new Vector2(0f, -60f), "StartScreen.TapToStart");
    }

    static Text Label(Transform parent, string name, string value, float size, Vector2 position, string key)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(500f, 120f);
        rt.AnchoredPosition = position;
        var text = obj.AddComponent<Text>();
        var localised = key == null ? null : Zozidovi.Localisation?.GetLocalisedString(key);
        text.Value = string.IsNullOrEmpty(localised) ? value : localised;
        text.FontSize = size;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }
}
