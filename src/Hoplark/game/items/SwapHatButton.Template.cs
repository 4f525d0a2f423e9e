using System.Numerics;
using Engine;
using Engine.UI;

public sealed partial class SwapHatButton
{
    /// <summary>A round button with the next hat's icon and the unlocked count ("2/5"), anchored to the parent's top right.</summary>
    public static SwapHatButton BuildButton(Transform parent)
    {
        var top = new Vector2(0.5f, 1f);
        var root = GameUI.Rect("SwapHatButton", parent, new Vector2(130f, 150f), new Vector2(196f, -430f), top);
        var visuals = GameUI.Rect("Visuals", root, new Vector2(130f, 150f), Vector2.Zero);
        var face = GameUI.RoundedPanel("Face", visuals, new Vector2(118f, 118f), new Vector2(0f, 14f), new Color(1f, 1f, 1f, 0.9f));
        var button = face.SceneObject.AddComponent<Button>();
        var icon = GameUI.Rect("HatIcon", face, new Vector2(96f, 96f), Vector2.Zero);
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        var pill = GameUI.RoundedPanel("Count", visuals, new Vector2(90f, 40f), new Vector2(0f, -56f), GameUI.SkyDeep, small: true, shadow: false);
        var text = GameUI.Label("Text", pill, "", 26f, new Vector2(86f, 36f), Vector2.Zero, Color.White);

        // The fields are set before the component wakes, as a scene's editor would have them.
        root.SceneObject.SetActive(false);
        var swap = root.SceneObject.AddComponent<SwapHatButton>();
        swap.m_textField = text;
        swap.m_visuals = visuals.SceneObject;
        swap.hatIcon = iconImage;
        button.OnClick.AddListener(swap.OnButtonPress);
        root.SceneObject.SetActive(true);
        return swap;
    }
}
