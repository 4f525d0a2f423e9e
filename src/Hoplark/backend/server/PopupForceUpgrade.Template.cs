/*
 * Builds the scene objects of the force-upgrade pop-up in code: a root carrying the
 * PopupForceUpgrade component, and a panel with the notice and one button.
 */
using System.Numerics;
using Engine;
using TLCore.UI;

namespace TLServer.Server;

public partial class PopupForceUpgrade
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopupForceUpgrade";
    public const string BODY_TEXT = "A new version of the game is available. Please update to keep playing.";

    /// <summary>A dimmed screen with a panel, the notice and an update button; nothing closes it.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("PopupForceUpgrade");
        // The component must exist before the button is made, because its OnUpgradePressed is
        // passed as the press handler.
        var popup = root.AddComponent<PopupForceUpgrade>();
        var panel = GameUI.RoundedPanel("Panel", root.Transform, new Vector2(440f, 320f), Vector2.Zero, GameUI.Panel);
        PopUpTemplateParts.Label("Body", panel, BODY_TEXT, 28f, new Vector2(400f, 180f), new Vector2(0f, 50f));
        PopUpTemplateParts.TextButton("UpgradeButton", panel, "Update", new Vector2(0f, -100f), popup.OnUpgradePressed);
        return root;
    }
}
