using System.Numerics;
using Engine;

namespace TLCore.UI;

public partial class PopUpInfo
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpInfo";
    /// <summary>The template's own text, English, for when the language files lack it: every caller that shows it is offline.</summary>
    public const string DEFAULT_BODY_TEXT = "No internet connection.";
    public const string BODY_KEY = "PopupNoConnection.NoConnection";
    public const string OKAY_KEY = "PopupNoConnection.Okay";

    /// <summary>A dimmed screen with a card, the body text and an OK button that closes the pop-up.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("PopUpInfo");
        var popup = root.AddComponent<PopUpInfo>();
        var panel = GameUI.RoundedPanel("Panel", root.Transform, new Vector2(440f, 300f), Vector2.Zero, GameUI.Panel);
        popup.m_bodyText = PopUpTemplateParts.Label("Body", panel, PopUpTemplateParts.Localised(BODY_KEY, DEFAULT_BODY_TEXT), 30f, new Vector2(400f, 160f), new Vector2(0f, 45f));
        popup.m_bodyText.Bold = true;
        PopUpTemplateParts.TextButton("OkButton", panel, PopUpTemplateParts.Localised(OKAY_KEY, "OK"), new Vector2(0f, -95f), popup.OnClosedPopUpPressed);
        return root;
    }
}
