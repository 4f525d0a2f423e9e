using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore.UI;

namespace TLAds.UI;

public partial class RewardAdBlocker
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/RewardAdBlocker";

    /// <summary>A dimmed screen with a panel saying that the video is on its way.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("RewardAdBlocker");
        // Overlays count unscaled time: they may open while a pop-up holds the time scale at 0.
        root.GetComponent<Animator>().UpdateMode = AnimatorUpdateMode.Unscaled;
        root.AddComponent<RewardAdBlocker>();
        var panel = GameUI.RoundedPanel("Panel", root.Transform, new Vector2(420f, 200f), Vector2.Zero, GameUI.Panel);
        PopUpTemplateParts.Label("Title", panel, "Loading video...", 32f, new Vector2(380f, 60f), new Vector2(0f, 30f)).Bold = true;
        PopUpTemplateParts.Label("Body", panel, "Please wait a moment.", 24f, new Vector2(380f, 50f), new Vector2(0f, -35f));
        return root;
    }
}
