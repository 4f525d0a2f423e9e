using System.Numerics;
using Engine;

namespace TLCore.UI;

public partial class PopUpInfo
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpInfo";
    public const string DEFAULT_BODY_TEXT = "Something went wrong. Please try again.";

    /// <summary>A dimmed screen with a panel, the body text and an OK button that closes the pop-up.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("PopUpInfo");
        var popup = root.AddComponent<PopUpInfo>();
        var panel = PopUpTemplateParts.Box("Panel", root.Transform, new Vector2(440f, 300f), Vector2.Zero, PopUpTemplateParts.Panel);
        popup.m_bodyText = PopUpTemplateParts.Label("Body", panel, DEFAULT_BODY_TEXT, 28f, new Vector2(400f, 160f), new Vector2(0f, 45f));
        PopUpTemplateParts.TextButton("OkButton", panel, "OK", new Vector2(0f, -95f), popup.OnClosedPopUpPressed);
        return root;
    }
}
