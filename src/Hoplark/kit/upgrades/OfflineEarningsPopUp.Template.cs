/*
 * Builds the offline-earnings pop-up in code and wires its buttons. BuildTemplate creates the root
 * and card, then links the amount label and the VideoEarningsButtons component to the pop-up's
 * fields, which Configure later uses to show the sum and set up the choices.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TLGameplay;

public partial class OfflineEarningsPopUp
{
    /// <summary>A card with the amount earned while away, the earnings buttons and a continue button.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("OfflineEarningsPopUp");
        var popup = root.AddComponent<OfflineEarningsPopUp>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(440f, 520f), Vector2.Zero, GameUI.Panel);
        var header = GameUI.RoundedPanel("Header", card, new Vector2(380f, 84f), new Vector2(0f, 250f), GameUI.Orange);
        GameUI.Label("Title", header, "Welcome back!", 42f, new Vector2(360f, 80f), Vector2.Zero, Color.White, true);
        // Left empty here; Configure writes the symbol and amount.
        popup.m_amountUI = GameUI.Label("Amount", card, "", 64f, new Vector2(400f, 90f), new Vector2(0f, 120f), GameUI.Ink);

        var buttons = GameUI.Rect("EarningsButtons", card, new Vector2(400f, 240f), new Vector2(0f, -60f));
        // Added before the buttons are made, because their handlers are bound to this instance.
        var earnings = buttons.SceneObject.AddComponent<VideoEarningsButtons>();
        earnings.m_collectButton = Config(GameUI.Button("Collect", buttons, "Collect", new Vector2(300f, 72f), new Vector2(0f, -80f), GameUI.Green, earnings.OnCollectPressed));
        // Double and Triple are given the same size and position, so they cover each other if both
        // are active.
        earnings.m_doubleButton = Config(GameUI.Button("Double", buttons, "x2", new Vector2(300f, 72f), new Vector2(0f, 10f), GameUI.Orange, earnings.OnDoublePressed));
        earnings.m_tripleButton = Config(GameUI.Button("Triple", buttons, "x3", new Vector2(300f, 72f), new Vector2(0f, 10f), GameUI.Orange, earnings.OnTriplePressed));
        popup.m_earningsButtons = earnings;

        // Calls the pop-up itself and not the earnings component, so the base amount can be
        // collected without it.
        GameUI.Button("ContinueButton", card, "Continue", new Vector2(220f, 60f), new Vector2(0f, -220f), GameUI.Disabled, popup.OnContinueButtonPressed, 28f);
        return root;
    }

    /// <summary>
    /// Gathers what the earnings component needs from a finished button: the button, the text found
    /// among its children and its scene object as the visual.
    /// </summary>
    static VideoEarningsButtons.ButtonConfig Config(Button button) => new()
    {
        m_button = button,
        m_text = button.GetComponentInChildren<Text>(),
        m_visual = button.SceneObject,
    };
}
