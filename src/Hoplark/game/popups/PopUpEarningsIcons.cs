using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Small marks the reward pop-ups share.</summary>
public static class PopUpEarningsIcons
{
    /// <summary>The "watch a video" mark: a white screen with a play triangle made of bars.</summary>
    public static SceneObject VideoIcon(Transform parent, Vector2 position)
    {
        var icon = GameUI.RoundedPanel("VideoIcon", parent, new Vector2(64f, 46f), position, Color.White, small: true, shadow: false);
        for (int i = 0; i < 5; i++)
        {
            float h = 26f - i * 5.5f;
            var bar = GameUI.Rect("Play" + i, icon, new Vector2(4f, h), new Vector2(-6f + i * 4f, 0f));
            bar.SceneObject.AddComponent<Image>().Color = GameUI.Green;
        }
        return icon.SceneObject;
    }
}
