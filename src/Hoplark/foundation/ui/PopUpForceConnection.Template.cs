/*
 * Builds the pop-up's object tree in code: the shared dimmed root, this component on it, then a
 * panel with two localised labels. It adds no button, because the component polls for airplane
 * mode in its own update and closes itself.
 */
using System.Numerics;
using Engine;

namespace TLCore.UI;

public partial class PopUpForceConnection
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpForceConnection";

    /// <summary>A dimmed screen with a panel asking for a connection; it closes itself once online.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("PopUpForceConnection");
        root.AddComponent<PopUpForceConnection>();
        var panel = GameUI.RoundedPanel("Panel", root.Transform, new Vector2(440f, 260f), Vector2.Zero, GameUI.Panel);
        // Shares its key with the body of PopUpInfo, so a changed translation shows in both.
        PopUpTemplateParts.Label("Title", panel, PopUpTemplateParts.Localised(PopUpInfo.BODY_KEY, "No connection"), 34f, new Vector2(400f, 60f), new Vector2(0f, 70f));
        PopUpTemplateParts.Label("Body", panel, PopUpTemplateParts.Localised("PopUpForceConnection.Title", "Please connect to the internet to keep playing."), 26f, new Vector2(400f, 120f), new Vector2(0f, -30f));
        return root;
    }
}
