/*
 * Builds the settings card in code and wires it to the PopUpSettings component it puts on the
 * root. Each switch is given a press handler of that component and hands back its animator, which
 * is stored in the fields that OnStart and the handlers use. The switches get no on or off state
 * here; ConfigureSound and ConfigureHaptic set it.
 */
using System.Numerics;
using Engine;

public sealed partial class PopUpSettings
{
    /// <summary>A rounded card: the title, the sound and haptics rows with switches, support and privacy buttons, a close button.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("PopUpSettings");
        // Added before the card's parts, because the buttons and switches below take this
        // instance's methods as their callbacks.
        var popup = root.AddComponent<PopUpSettings>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(460f, 560f), new Vector2(0f, 10f), GameUI.Panel);
        // The offset keeps the header flush with the card's top edge: 232 + 96 / 2 = 280, half the
        // card's height of 560.
        var header = GameUI.RoundedPanel("Header", card, new Vector2(460f, 96f), new Vector2(0f, 232f), GameUI.SkyDeep);
        GameUI.Fit(GameUI.Label("Title", header, Tovrel.GetLocalisedText("PopUpSettings.Title"), 44f, new Vector2(380f, 80f), Vector2.Zero, Color.White, true), 20f);
        GameUI.Button("CloseButton", card, "X", new Vector2(64f, 64f), new Vector2(200f, 262f), GameUI.Red, popup.OnClosePressed, 34f);

        var soundRow = GameUI.Rect("SoundRow", card, new Vector2(400f, 80f), new Vector2(0f, 110f));
        GameUI.Label("Label", soundRow, Tovrel.GetLocalisedText("PopUpSettings.Audio"), 36f, new Vector2(220f, 70f), new Vector2(-90f, 0f), GameUI.Ink);
        popup.m_soundToggle = GameUI.Toggle("SoundToggle", soundRow, new Vector2(120f, 0f), popup.OnSoundTogglePressed).animator;

        var hapticRow = GameUI.Rect("HapticRow", card, new Vector2(400f, 80f), new Vector2(0f, 20f));
        GameUI.Label("Label", hapticRow, Tovrel.GetLocalisedText("PopUpSettings.Haptics"), 36f, new Vector2(220f, 70f), new Vector2(-90f, 0f), GameUI.Ink);
        popup.m_hapticToggle = GameUI.Toggle("HapticToggle", hapticRow, new Vector2(120f, 0f), popup.OnHapticTogglePressed).animator;
        // The whole row is kept, not just the switch, so that hiding it takes the label away too.
        popup.m_hapticToggleGroup = hapticRow.SceneObject;

        GameUI.Button("SupportButton", card, Tovrel.GetLocalisedText("PopUpSettings.Support"), new Vector2(320f, 76f), new Vector2(0f, -100f), GameUI.Orange, popup.OnEmailPressed, 32f);
        GameUI.Button("PrivacyButton", card, Tovrel.GetLocalisedText("PopUpSettings.Privacy"), new Vector2(320f, 76f), new Vector2(0f, -200f), GameUI.Sky, popup.OnPrivacyPolicyPressed, 30f);
        return root;
    }
}
