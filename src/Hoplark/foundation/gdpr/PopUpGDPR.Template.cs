/*
 * Builds the consent pop-up's object tree in code and hands its parts to the PopUpGDPR component.
 * One card holds two alternative lower halves: the accept group for asking, and the revoke group,
 * hidden at first, for a player who has agreed. Buttons are wired to the component's handlers
 * during the build, and ConsentCardFit later resizes the card according to which group is active.
 * Positions are offsets from the parent's centre.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.UI;

namespace TLGDPR.UI;

public partial class PopUpGDPR
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpGDPR";

    // The tick box's corners are rounder than the game's small panels'.
    static readonly Sprite s_tickBox = Sprite.RoundedBox("TickBox", 32, 32, 10f);

    /// <summary>
    /// A cream card: title, the consent texts with their links, a tick box that enables OK, a no-thanks
    /// button and the footer; after agreeing, the revocation text and a close button.
    /// </summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("PopUpGDPR", resting: true);
        // Added before the children, since the button handlers below need the component to bind
        // to.
        var popup = root.AddComponent<PopUpGDPR>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(480f, 700f), Vector2.Zero, GameUI.Panel);
        // The header spans 232 to 328 on a card whose top is at 350, which leaves the same 22
        // units that ConsentCardFit uses as its margin.
        var header = GameUI.RoundedPanel("Header", card, new Vector2(440f, 96f), new Vector2(0f, 280f), GameUI.Sky, shadow: false);
        popup.m_title = GameUI.Label("Title", header, L("GDPR.Title"), 38f, new Vector2(420f, 90f), Vector2.Zero, Color.White);
        popup.m_title.OutlineWidth = 2f;
        popup.m_title.OutlineColor = GameUI.SkyDeep;

        var group = GameUI.Rect("TextGroup", card, new Vector2(420f, 300f), new Vector2(0f, 70f));
        var layout = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        // ConsentCardFit reads this spacing when it adds up the shown texts. Body 150, gap 10 and
        // link 44 make 204, for a short card of 22 + 96 + 16 + 204 + 16 + 120 + 22 = 496 units.
        layout.Spacing = 10f;
        layout.ChildAlignment = Alignment.UpperCenter;
        // Texts keep their own heights instead of being stretched over the group.
        layout.ChildForceExpandHeight = false;
        popup.m_textGroup = group;
        popup.m_body = PopUpTemplateParts.Label("Body", group, L("GDPR.Body"), 24f, new Vector2(420f, 150f), Vector2.Zero);
        // Every language's text fits the box: a long one is drawn smaller.
        popup.m_body.AutoSizeMax = 24f;
        // Lower limit for the shrinking; between 14 and 24 the size follows the text's length.
        popup.m_body.AutoSizeMin = 14f;
        popup.m_body.AutoSize = true;
        popup.m_link = GameUI.Label("Link", group, L("GDPR.Link"), 26f, new Vector2(420f, 44f), Vector2.Zero, GameUI.SkyDeep);
        // Lets the label receive presses, as a link must.
        popup.m_link.RaycastTarget = true;

        var accept = GameUI.Rect("AcceptGroup", card, new Vector2(440f, 300f), new Vector2(0f, -190f));
        popup.m_acceptGroup = accept.SceneObject;
        var tickBox = GameUI.RoundedPanel("TickBox", accept, new Vector2(52f, 52f), new Vector2(-170f, 100f), Color.White, sprite: s_tickBox);
        tickBox.SceneObject.AddComponent<Button>().OnClick.AddListener(popup.OnTickPressed);
        // A check mark: a short and a long stroke meeting low in the box.
        var tick = GameUI.Rect("Tick", tickBox, new Vector2(40f, 40f), Vector2.Zero);
        // The short stroke's lower end falls near (-2.6, -7.9) and the long one's near (-4.6,
        // -9.5); the bars are 8 thick, so they overlap and look joined. Changing a length or an
        // angle means moving the centres too.
        Stroke(tick, "Short", new Vector2(-8f, -2f), 16f, -48f);
        Stroke(tick, "Long", new Vector2(5f, 2f), 30f, 50f);
        // Starts hidden, in step with the disabled OK button below.
        tick.SceneObject.SetActive(false);
        popup.m_tick = tick.SceneObject;
        PopUpTemplateParts.Label("TickText", accept, L("GDPR.PrivacyTickBox"), 22f, new Vector2(320f, 60f), new Vector2(30f, 100f));

        var (ok, okText) = PopUpTemplateParts.Button("OkButton", accept, L("GDPR.OK"), new Vector2(280f, 80f), new Vector2(0f, 20f), GameUI.Green,
            () => popup.OnAgreePressed(true), 36f);
        // Agreeing must be a deliberate act, so OK cannot be pressed until the box is ticked; the
        // sand-coloured text shows this. Button and text are both stored on the component so that
        // it can switch them together.
        ok.Interactable = false;
        okText.Color = GameUI.Sand;
        popup.m_ok = ok;
        popup.m_textOk = okText;

        // Works without the tick, so refusing is possible from the start.
        var (noThanks, noThanksText) = PopUpTemplateParts.Button("NoThanksButton", accept, L("GDPR.NoThanks"), new Vector2(220f, 56f), new Vector2(0f, -62f),
            GameUI.Disabled, () => popup.OnAgreePressed(false), 24f);
        noThanksText.OutlineWidth = 0f;
        popup.m_noThanks = noThanks.SceneObject;
        popup.m_footer = PopUpTemplateParts.Label("Footer", accept, L("GDPR.Footer"), 18f, new Vector2(420f, 40f), new Vector2(0f, -120f));

        var revoke = GameUI.Rect("RevokeGroup", card, new Vector2(440f, 120f), new Vector2(0f, -220f));
        PopUpTemplateParts.Button("CloseButton", revoke, L("GDPR.OK"), new Vector2(280f, 80f), Vector2.Zero, GameUI.Orange, popup.OnClosedPopUpPressed, 36f);
        // ConsentCardFit takes this group active and the accept group inactive as its cue for the
        // short card, so it has to start hidden.
        revoke.SceneObject.SetActive(false);
        popup.m_revokeGroup = revoke.SceneObject;

        // Card, header, texts and revoke group must all be set, or the fit does nothing. Its first
        // late update records the positions built here as the full layout to return to.
        var fit = card.SceneObject.AddComponent<ConsentCardFit>();
        fit.m_card = card;
        fit.m_header = header;
        fit.m_texts = group;
        fit.m_acceptGroup = accept.SceneObject;
        fit.m_revokeGroup = revoke;
        return root;
    }

    static void Stroke(RectTransform tick, string name, Vector2 centre, float length, float degrees)
    {
        var bar = GameUI.Rect(name, tick, new Vector2(length, 8f), centre);
        bar.LocalRotation = Rotation.Euler(new Vector3(0f, 0f, degrees));
        var image = bar.SceneObject.AddComponent<Image>();
        image.Color = GameUI.Green;
        // The stroke lies over the tick box and would otherwise catch presses meant for the button
        // beneath.
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Shows the key itself when localisation is not set up or returns null. Texts are looked up
    /// once, while the template is built.
    /// </summary>
    static string L(string key) => Zozidovi.Localisation?.GetLocalisedString(key) ?? key;
}
