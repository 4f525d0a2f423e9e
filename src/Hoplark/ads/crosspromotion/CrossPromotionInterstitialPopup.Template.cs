/*
 * Builds the interstitial pop-up's object tree in code and connects it to the pop-up and its
 * player. The player sits on a child object of the card, where the pop-up's Init finds it with
 * GetComponentInChildren, so it needs no field assignment. The close icon, timer object and timer
 * text are assigned to the pop-up directly, because its count-down switches between them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore;
using TLCore.UI;

namespace TLCrossPromotion;

public partial class CrossPromotionInterstitialPopup
{
    public const string TEMPLATE_PATH = "Prefabs/CrossPromotion/CrossPromotionInterstitialPopup";
    public const string PLAY_NOW_KEY = "CrossPromotion.PlayNow";

    /// <summary>A dimmed screen with a card: the ad's picture, a "play now" button, and the close corner (countdown, then a cross).</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("CrossPromotionInterstitialPopup");
        var popup = root.AddComponent<CrossPromotionInterstitialPopup>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(460f, 700f), Vector2.Zero, GameUI.Panel);

        var playerObj = SceneObject.Create<RectTransform>("Player", card);
        var playerRect = (RectTransform)playerObj.Transform;
        // With both anchors at the centre, SizeDelta is the real size. The player is 540 high and
        // raised by 50, so it spans -220 to 320 on a card reaching down to -350, which leaves a
        // strip at the bottom for the button at -280.
        playerRect.AnchorMin = playerRect.AnchorMax = new Vector2(0.5f, 0.5f);
        playerRect.SizeDelta = new Vector2(420f, 540f);
        playerRect.AnchoredPosition = new Vector2(0f, 50f);
        var player = playerObj.AddComponent<CrossPromotion>();
        var visual = SceneObject.Create<RectTransform>("Visual", playerObj.Transform);
        ((RectTransform)visual.Transform).Stretch();
        visual.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.14f, 1f);
        var picture = SceneObject.Create<RectTransform>("Picture", visual.Transform);
        ((RectTransform)picture.Transform).Stretch();
        player.m_image = picture.AddComponent<RawImage>();
        // A tap on the picture and the button below it both go to the pop-up rather than straight
        // to the player, because the pop-up must also close after passing the press on.
        visual.AddComponent<Button>().OnClick.AddListener(popup.PressedAdd);
        player.m_label = PopUpTemplateParts.Label("Label", visual.Transform, "", 24f, new Vector2(400f, 40f), new Vector2(0f, -240f));
        player.m_label.Color = Color.White;
        player.m_visualContainer = visual;
        visual.SetActive(false); // nothing shows until an ad plays
        var spinner = SceneObject.Create<RectTransform>("Spinner", playerObj.Transform);
        ((RectTransform)spinner.Transform).Stretch();
        spinner.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.3f);
        PopUpTemplateParts.Label("Text", spinner.Transform, "...", 40f, new Vector2(200f, 60f), Vector2.Zero).Color = Color.White;
        player.m_loadingSpinner = spinner.AddComponent<LoadingSpinnerWidget>();

        // The text is looked up once, while the template is built; with no localisation or an
        // empty result the English words are used.
        var playNow = Zozidovi.Localisation?.GetLocalisedString(PLAY_NOW_KEY);
        PopUpTemplateParts.TextButton("PlayNowButton", card, string.IsNullOrEmpty(playNow) ? "PLAY NOW" : playNow, new Vector2(0f, -280f), popup.PressedAdd);

        // The icon and the timer share this corner and size, since one takes the other's place:
        // the pop-up activates the timer while it counts down and the icon afterwards.
        var corner = new Vector2(200f, 320f);
        var icon = GameUI.RoundedPanel("CloseIcon", card, new Vector2(56f, 56f), corner, GameUI.Ink);
        // The same PressedX also serves the back key, and it ignores presses while the icon is
        // inactive.
        icon.SceneObject.AddComponent<Button>().OnClick.AddListener(popup.PressedX);
        PopUpTemplateParts.Label("X", icon, "X", 30f, new Vector2(56f, 56f), Vector2.Zero).Color = Color.White;
        popup.m_closeButtonIconObject = icon.SceneObject;
        var timer = GameUI.RoundedPanel("CloseTimer", card, new Vector2(56f, 56f), corner, new Color(0.5f, 0.5f, 0.55f, 1f));
        // The timer is a display only and takes no touches.
        timer.SceneObject.GetComponent<Image>().RaycastTarget = false;
        popup.m_closeButtonTimerText = PopUpTemplateParts.Label("Seconds", timer, "", 30f, new Vector2(56f, 56f), Vector2.Zero);
        popup.m_closeButtonTimerText.Color = Color.White;
        popup.m_closeButtonTimerObject = timer.SceneObject;
        // The tree starts in the state for no delay, icon shown and timer hidden;
        // ConfigureCloseButton swaps them in Init when the location's delay is above zero.
        timer.SceneObject.SetActive(false);
        return root;
    }
}
