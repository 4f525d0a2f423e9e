/*
 * Builds the tracking pop-up's object tree in code and wires its texts and buttons to the
 * TLIDFAPopUp fields. The English texts set here last until OnStart replaces them with localised
 * ones, and remain where no translation is found.
 */
using System.Numerics;
using Engine;
using TLCore.UI;

namespace TLCore;

public sealed partial class TLIDFAPopUp
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/TLIDFAPopUp";

    /// <summary>A panel with a title, a description, an accept button and two decline buttons (one shown).</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("TLIDFAPopUp");
        var popup = root.AddComponent<TLIDFAPopUp>();
        var panel = GameUI.RoundedPanel("Panel", root.Transform, new Vector2(460f, 440f), Vector2.Zero, GameUI.Panel);
        popup.m_titleText = PopUpTemplateParts.Label("Title", panel, "Allow tracking?", 34f, new Vector2(420f, 60f), new Vector2(0f, 170f));
        // Starts empty, so without a translation the pop-up has no description.
        popup.m_descriptionText = PopUpTemplateParts.Label("Description", panel, "", 24f, new Vector2(420f, 160f), new Vector2(0f, 50f));
        var accept = PopUpTemplateParts.TextButton("AcceptButton", panel, "Allow", new Vector2(0f, -80f), popup.OnAcceptPressed);
        popup.m_acceptText = accept.GetComponentInChildren<Engine.UI.Text>();
        var decline = PopUpTemplateParts.TextButton("DeclineButton", panel, "Don't allow", new Vector2(0f, -170f), popup.OnDeclinePressed);
        popup.m_declineButton = decline.SceneObject;
        popup.m_declineText = decline.GetComponentInChildren<Engine.UI.Text>();
        // Sits at the same spot as the decline button, which works because OnStart shows just one
        // of them. It calls SoftPopupClosed, so tapping it is not recorded as a rejection.
        var fake = PopUpTemplateParts.TextButton("FakeDeclineButton", panel, "Don't allow", new Vector2(0f, -170f), popup.SoftPopupClosed);
        popup.m_fakeDeclineButton = fake.SceneObject;
        popup.m_declineFakeText = fake.GetComponentInChildren<Engine.UI.Text>();
        return root;
    }
}
