using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

public partial class PopUpEarnings
{
    protected static readonly Color Purple = Color.FromBytes(150, 84, 230);
    protected static readonly Color CoinDark = Color.FromBytes(214, 150, 20);
    protected static readonly Color Ribbon = Color.FromBytes(255, 120, 40);
    protected static readonly Vector2 CardSize = new(470f, 740f);
    /// <summary>The card's centre: low enough that its header stays clear of the bank counter above it.</summary>
    protected static readonly Vector2 CardCentre = new(0f, -30f);
    static readonly Vector2 VideoButtonSize = new(330f, 104f);

    /// <summary>The while-away pop-up: a card with the coins earned away, the gold bonus badge, double or triple and collect.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("PopupEarnings");
        var popup = root.AddComponent<PopUpEarnings>();
        var card = BuildCard(root, popup, ResultsTexts.Get("PopupEarnings.OfflineTitle"));
        var earnings = BuildEarningsPanel(card, popup);
        earnings.SceneObject.SetActive(true);
        var common = BuildCommonPanel(card, popup);
        popup.m_collectButton.SceneObject.SetActive(true);
        common.SceneObject.SetActive(true);
        AddGoldState(root, popup);
        return root;
    }

    /// <summary>The card with its header ribbon; the pop-up's animator is the root's.</summary>
    protected static RectTransform BuildCard(SceneObject root, PopUpEarnings popup, string title)
    {
        popup.m_anim = root.GetComponent<TLCore.UI.UIAnimator>();
        var card = GameUI.RoundedPanel("Card", root.Transform, CardSize, CardCentre, GameUI.Panel);
        var ribbon = GameUI.RoundedPanel("Header", card, new Vector2(420f, 92f), new Vector2(0f, CardSize.Y / 2f), Ribbon);
        GameUI.Fit(GameUI.Label("Title", ribbon, title, 50f, new Vector2(400f, 84f), Vector2.Zero, Color.White, true), 24f);
        return card;
    }

    /// <summary>
    /// From the top: the coin under its light (where the hat won shows), the description, the amount and the
    /// gold badge, each in a row of its own.
    /// </summary>
    protected static RectTransform BuildEarningsPanel(RectTransform card, PopUpEarnings popup)
    {
        var panel = GameUI.Rect("EarningsPanel", card, new Vector2(440f, 330f), new Vector2(0f, 40f));
        var light = GameUI.Circle("SpotLight", panel, 150f, CoinSlot, new Color(1f, 0.93f, 0.55f, 0.55f));
        popup.m_spotLight = light.SceneObject;
        var coin = GameUI.Circle("Coin", panel, 118f, CoinSlot, GameUI.Gold);
        GameUI.Circle("Rim", coin.Transform, 88f, Vector2.Zero, CoinDark);
        GameUI.Circle("Face", coin.Transform, 76f, Vector2.Zero, GameUI.Gold);
        GameUI.Label("Mark", coin.Transform, "$", 50f, new Vector2(80f, 80f), Vector2.Zero, CoinDark);
        popup.m_coin = coin.SceneObject;
        popup.m_description = GameUI.Fit(GameUI.Label("Description", panel, "", 26f, new Vector2(420f, 40f), new Vector2(0f, 0f), Color.FromBytes(110, 110, 130)), 14f);
        popup.m_amountText = GameUI.Fit(GameUI.Label("Amount", panel, "0", 68f, new Vector2(420f, 72f), new Vector2(0f, -58f), GameUI.Ink), 30f);
        var badge = GameUI.RoundedPanel("GoldJetpackBonus", panel, new Vector2(280f, 44f), new Vector2(0f, -122f), GameUI.Gold, small: true, shadow: false);
        GameUI.Fit(GameUI.Label("Text", badge, ResultsTexts.Get("PopupEarnings.GoldJetpackBonus"), 24f, new Vector2(264f, 40f), Vector2.Zero, Color.FromBytes(120, 70, 0)), 12f);
        badge.SceneObject.SetActive(false);
        popup.m_goldenJetpackBonus = badge.SceneObject;
        return panel;
    }

    /// <summary>Where the coin, or the hat won in its place, sits in the earnings panel.</summary>
    protected static readonly Vector2 CoinSlot = new(0f, 100f);

    /// <summary>The double and triple video buttons and the collect link under them (hidden until shown).</summary>
    protected static RectTransform BuildCommonPanel(RectTransform card, PopUpEarnings popup)
    {
        var panel = GameUI.Rect("CommonPanel", card, new Vector2(440f, 200f), new Vector2(0f, -270f));
        // The two video buttons take turns in one place: one shadow under both, so the hidden one's shadow never lies over the shown one.
        GameUI.Shadow("VideoButtonShadow", panel, VideoButtonSize, VideoButtonSlot);
        popup.m_doubleButton = VideoButton("DoubleButton", panel, ResultsTexts.Get("PopupEarnings.DoubleButton"), GameUI.Green, popup.OnDoublePressed);
        popup.m_quadButton = VideoButton("QuadButton", panel, ResultsTexts.Get("PopupEarnings.TripleButton"), Purple, popup.OnQuadPressed);
        var collect = GameUI.Rect("CollectButton", panel, new Vector2(240f, 56f), new Vector2(0f, -56f));
        collect.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var button = collect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(popup.OnCollectPressed);
        GameUI.Fit(GameUI.Label("Label", collect, ResultsTexts.Get("PopupEarnings.CollectButton"), 32f, new Vector2(240f, 56f), Vector2.Zero, Color.FromBytes(120, 120, 140)), 16f);
        collect.SceneObject.SetActive(false);
        popup.m_collectButton = button;
        return panel;
    }

    static readonly Vector2 VideoButtonSlot = new(0f, 38f);

    static Button VideoButton(string name, RectTransform parent, string label, Color color, Action onClick)
    {
        var button = GameUI.Button(name, parent, null, VideoButtonSize, VideoButtonSlot, color, onClick, shadow: false);
        PopUpEarningsIcons.VideoIcon(button.Transform, new Vector2(-110f, 0f));
        GameUI.Fit(GameUI.Label("Label", button.Transform, label, 54f, new Vector2(200f, 96f), new Vector2(30f, 0f), Color.White, true), 24f);
        return button;
    }

    /// <summary>"GoldJPDouble" on layer 1: the amount swells and, at its peak, turns to the doubled coins.</summary>
    protected static void AddGoldState(SceneObject root, PopUpEarnings popup)
    {
        var animator = root.GetComponent<Animator>();
        // The earnings pop-up stops time: its animations run on real time.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        var layer = animator.AddLayer("Gold");
        var clip = new AnimationClip(ANIM_GOLDJPDOUBLE, 0.9f)
            .AnimateUniformScale("Card/EarningsPanel/Amount", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.45f, 1.35f), new Keyframe(0.9f, 1f)))
            .AnimateUniformScale("Card/EarningsPanel/GoldJetpackBonus", new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.45f, 1.2f), new Keyframe(0.9f, 1f)));
        layer.AddState(clip).AddEvent(0.5f, nameof(DoubleCoinsPulse), popup.DoubleCoinsPulse);
    }
}
