/*
 * Builds a stretched root with a plain backdrop and the screen component on it, without any
 * controls or labels.
 */
using Engine;
using Engine.UI;

public sealed partial class LevelSelectScreen
{
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.Create<RectTransform>("LevelSelectScreen");
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = GameUI.SkyDeep;
        root.AddComponent<LevelSelectScreen>();
        return root;
    }
}
