using System.Numerics;
using Engine;
using Engine.Animation;
using TLCore.UI;

namespace TLAds.UI;

public partial class ClearInterstitialPopUp
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/ClearInterstitialPopUp";

    /// <summary>A dimmed screen with a continue button, for the case that no ad appeared.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("ClearInterstitialPopUp");
        // Overlays count unscaled time: they may open while a pop-up holds the time scale at 0.
        root.GetComponent<Animator>().UpdateMode = AnimatorUpdateMode.Unscaled;
        var popup = root.AddComponent<ClearInterstitialPopUp>();
        var panel = GameUI.RoundedPanel("Panel", root.Transform, new Vector2(420f, 220f), Vector2.Zero, GameUI.Panel);
        PopUpTemplateParts.Label("Body", panel, "No ad right now.", 28f, new Vector2(380f, 60f), new Vector2(0f, 45f));
        PopUpTemplateParts.TextButton("ContinueButton", panel, "Continue", new Vector2(0f, -45f), popup.OnClosePressed);
        return root;
    }
}
