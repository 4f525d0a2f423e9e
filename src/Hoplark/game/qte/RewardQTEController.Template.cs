/*
 * Builds the reward QTE panel in code and hands the controller the objects it needs to switch,
 * animate and pay. BuildPanel lays out bank, dial, needle and buttons, and RegisterTemplates makes
 * the flying coin available under the name the controller instantiates. Labels, needle and painted
 * dial share one scale: a position p from 0 at the left end to 1 at the right end of a half
 * circle. Both variants of each button are created in the same place, and OnSelectQTEMode later
 * decides which are shown.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

public sealed partial class RewardQTEController
{
    /// <summary>
    /// The name ties two places together: RegisterTemplates files the coin under it and BuildPanel
    /// gives it to the controller's Template.
    /// </summary>
    public const string COIN_TEMPLATE = "Prefabs/UI/QTECoin";

    static readonly Color ZoneLow = Color.FromBytes(236, 92, 72);
    static readonly Color ZoneMiddle = Color.FromBytes(255, 170, 40);
    static readonly Color ZoneHigh = Color.FromBytes(92, 196, 72);

    public static void RegisterTemplates(TemplateRegistry registry) => registry.Register(COIN_TEMPLATE, BuildCoin);

    /// <summary>One flying coin: a gold disc with a darker rim.</summary>
    public static SceneObject BuildCoin()
    {
        // Built without a parent or a meaningful position; SpawnCoin places each copy on the
        // pressed button.
        var rt = GameUI.Rect("QTECoin", null, new Vector2(54f, 54f), Vector2.Zero);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Circle("QTECoin", 64);
        image.Color = Color.FromBytes(214, 150, 20);
        // A coin in flight must not catch taps meant for what lies under it.
        image.RaycastTarget = false;
        // The face is 44 wide on a disc of 54, which leaves a rim of 5 all round.
        GameUI.Circle("Face", rt, 44f, Vector2.Zero, GameUI.Gold);
        return rt.SceneObject;
    }

    /// <summary>
    /// The QTE panel over the results card: the bank counter at the top, the dial with its five labelled
    /// zones and the swinging needle, the caption, both accept variants and both decline variants.
    /// </summary>
    public static SceneObject BuildPanel(Transform parent, PopUpEarnings owner)
    {
        var panelObj = SceneObject.Create<RectTransform>("QTEPanel", parent);
        var panel = (RectTransform)panelObj.Transform;
        panel.Stretch();
        var controller = panelObj.AddComponent<RewardQTEController>();
        controller.m_popUpEarnings = owner;
        controller.m_moneyIconTemplate = new Template(COIN_TEMPLATE);

        // Over the start screen's own counter, at the top left, so the coins land on "the bank".
        var bank = GameUI.RoundedPanel("Bank", panel, new Vector2(210f, 66f), new Vector2(-140f, 424f), new Color(0.08f, 0.2f, 0.42f, 1f), small: true, shadow: false);
        GameUI.Circle("Coin", bank, 48f, new Vector2(-74f, 0f), GameUI.Gold);
        GameUI.Label("CoinMark", bank, "$", 30f, new Vector2(48f, 48f), new Vector2(-74f, 0f), Color.FromBytes(190, 120, 10));
        var bankText = GameUI.Label("Amount", bank, "0", 36f, new Vector2(140f, 60f), new Vector2(24f, 0f), Color.White, true);
        bankText.SceneObject.AddComponent<SlidingNumberEffect>();
        // The bank has to stay a direct child of the panel: the coins are also created under the
        // panel and fly to the bank's LocalPosition, which is right only while both share a
        // parent.
        controller.m_bankRectTransform = bank;

        // The dial stands low enough for the run's distance and the new-best ribbon above it.
        var dialCenter = new Vector2(0f, -40f);
        // Raised by half its height of 220, so the middle of the rect's bottom edge falls on
        // dialCenter, the point the needle turns about.
        var dial = GameUI.Rect("Dial", panel, new Vector2(420f, 220f), dialCenter + new Vector2(0f, 110f));
        var dialImage = dial.SceneObject.AddComponent<Image>();
        dialImage.Sprite = DialSprite();
        dialImage.RaycastTarget = false;
        var multipliers = dial.SceneObject.AddComponent<RewardQTEMultiplierController>();

        // Pairs each zone with its label. The second value of each tuple is the label's p on the
        // half circle, chosen to lie inside that zone.
        var definitions = new List<RewardQTEMultiplierController.MultiplierDefinitions>();
        foreach (var (zone, p) in new[]
        {
            (RewardQTEMultiplierController.MultiplierPositionName.LEFT, 0.115f),
            (RewardQTEMultiplierController.MultiplierPositionName.MIDDLE_LEFT, 0.33f),
            (RewardQTEMultiplierController.MultiplierPositionName.CENTER, 0.515f),
            (RewardQTEMultiplierController.MultiplierPositionName.MIDDLE_RIGHT, 0.68f),
            (RewardQTEMultiplierController.MultiplierPositionName.RIGHT, 0.88f),
        })
        {
            // Turns p into an angle: 0 gives pi (left), 0.5 gives pi / 2 (straight up) and 1 gives
            // 0 (right). DialSprite uses the inverse, so the two must change together.
            float theta = MathF.PI * (1f - p);
            // Radius 150 is about the middle of the painted ring, which runs from 92 to 206, and
            // -110 shifts the origin from the rect's centre to its bottom edge. For p = 0.115 the
            // angle is about 159 degrees, which gives (-140, 53) and then (-140, -57).
            var at = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * 150f + new Vector2(0f, -110f);
            var label = GameUI.Label("Zone_" + zone, dial, "", 32f, new Vector2(80f, 44f), at, Color.White, true);
            definitions.Add(new RewardQTEMultiplierController.MultiplierDefinitions { multiplierPositionName = zone, multiplierObject = label.SceneObject });
        }
        multipliers.m_multipliersPositions = definitions.ToArray();

        var needle = GameUI.Rect("Needle", panel, new Vector2(12f, 196f), dialCenter);
        // The pivot at the middle of the bottom edge makes the needle turn about its foot instead
        // of its centre.
        needle.Pivot = new Vector2(0.5f, 0f);
        // Set again after the pivot, so that it is the needle's foot that lies on the dial's
        // centre.
        needle.AnchoredPosition = dialCenter;
        needle.SceneObject.AddComponent<Image>().Color = GameUI.Ink;
        var swing = needle.SceneObject.AddComponent<RotationSwing>();
        // Runs on unscaled time, like the coin flight, so a changed time scale does not slow or
        // stop the needle.
        swing.Unscaled = true;
        swing.Duration = 1f;
        multipliers.m_needle = needle.SceneObject;
        GameUI.Circle("Hub", panel, 40f, dialCenter, GameUI.Ink);

        // The caption belongs to the dial: every round, free or paid, says what to do.
        GameUI.Fit(GameUI.Label("Caption", panel, ResultsTexts.Get("QTE.Caption"), 26f, new Vector2(420f, 56f), new Vector2(0f, -92f), GameUI.Ink), 14f, wrap: true);

        // The two accept variants take turns in one place: one shadow under both, so the hidden one's
        // shadow never lies over the shown one.
        GameUI.Shadow("AcceptButton", panel, AcceptSize, AcceptSlot);
        // Accept, plain: "CLAIM" over the amount, and the video icon (hidden on the free QTE).
        var accept1 = GameUI.Button("AcceptButton", panel, null, AcceptSize, AcceptSlot, GameUI.Green, controller.StopNeedle, shadow: false);
        var icon1 = PopUpEarningsIcons.VideoIcon(accept1.Transform, new Vector2(-112f, 0f));
        ClaimText(accept1.Transform);
        AmountText(accept1.Transform, new Vector2(30f, -16f), 42f, Color.White, false);
        // Only this variant carries the component, because the free QTE always uses the first
        // accept button; OnSelectQTEMode sets m_isRewardedFreeQTE on it.
        var rewarded = accept1.SceneObject.AddComponent<RewardedButtonQTE>();
        rewarded.m_rvIcon = icon1;
        controller.m_rewardedButton_v1 = accept1.SceneObject;
        controller.m_spawnPointMoney_v1 = accept1.Transform;

        // Accept, text variant: "CLAIM" over the amount.
        var accept2 = GameUI.Button("AcceptButtonText", panel, null, AcceptSize, AcceptSlot, GameUI.Green, controller.StopNeedle, shadow: false);
        // The icon is not kept, unlike the first variant's: the free QTE hides this whole button,
        // so its icon never needs hiding alone.
        PopUpEarningsIcons.VideoIcon(accept2.Transform, new Vector2(-116f, 0f));
        // The text variant's own caption is its "CLAIM" line.
        controller.m_textReward = ClaimText(accept2.Transform).SceneObject;
        AmountText(accept2.Transform, new Vector2(30f, -16f), 42f, Color.White, false);
        controller.m_rewardedButton_v2 = accept2.SceneObject;
        controller.m_spawnPointMoney_v2 = accept2.Transform;

        // The plain decline shows the base amount alone; the text variant below puts "No thanks"
        // beside it.
        var decline1 = DeclineButton(panel, "DeclineButton", controller.RejectQTE);
        AmountText(decline1, Vector2.Zero, 32f, Color.FromBytes(120, 120, 140), true);
        controller.m_declinedButton_v1 = decline1.SceneObject;

        var decline2 = DeclineButton(panel, "DeclineButtonText", controller.RejectQTE);
        GameUI.Fit(GameUI.Label("NoThanks", decline2, ResultsTexts.Get("QTE.NoThanks"), 28f, new Vector2(170f, 50f), new Vector2(-60f, 0f), Color.FromBytes(120, 120, 140)), 14f);
        AmountText(decline2, new Vector2(80f, 0f), 28f, Color.FromBytes(120, 120, 140), true);
        controller.m_declinedButton_v2 = decline2.SceneObject;
        return panelObj;
    }

    static RectTransform DeclineButton(RectTransform panel, string name, Action onClick)
    {
        var rt = GameUI.Rect(name, panel, new Vector2(300f, 56f), new Vector2(0f, -262f));
        // Fully transparent: it gives the button its whole 300 by 56 area to tap while only the
        // text is seen.
        rt.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        return rt;
    }

    /// <summary>
    /// Shared by the shadow and both accept variants, so that they cannot drift apart when one is
    /// moved or resized.
    /// </summary>
    static readonly Vector2 AcceptSlot = new(0f, -180f);
    static readonly Vector2 AcceptSize = new(340f, 104f);

    static Text ClaimText(Transform button) =>
        GameUI.Fit(GameUI.Label("Claim", button, ResultsTexts.Get("QTE.Claim"), 28f, new Vector2(200f, 40f), new Vector2(30f, 26f), Color.White, true), 14f);

    /// <summary>
    /// Adds an amount that reads "$ 0" until the MoneyData event arrives, after which the modifier
    /// rewrites it. With a base of 60 and a multiplier of 3, an accept button shows 180 and a
    /// decline button, marked by the decline flag, shows 60.
    /// </summary>
    static void AmountText(Transform button, Vector2 position, float size, Color color, bool decline)
    {
        var text = GameUI.Fit(GameUI.Label("Amount", button, "$ 0", size, new Vector2(220f, 56f), position, color, !decline), 16f);
        var modifier = text.SceneObject.AddComponent<ButtonMultiplierModifier>();
        modifier.m_moneyText = text;
        modifier.m_isDeclineButton = decline;
    }

    /// <summary>
    /// Painted once and then shared by later panels, since the picture depends only on constants
    /// and on ZoneOf.
    /// </summary>
    static Sprite s_dial;

    /// <summary>The dial's half ring, each zone painted over exactly the needle positions that read it.</summary>
    static Sprite DialSprite()
    {
        if (s_dial != null) return s_dial;
        // The same size as the dial's rect in BuildPanel, one pixel to one unit.
        const int w = 420, h = 220;
        var rgba = new byte[w * h * 4];
        // The ring's centre lies 4 pixels above the bottom edge. With the outer radius of 206 this
        // leaves 4 pixels free at each side and 10 at the top.
        float cx = w / 2f, cy = h - 4f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Measured from the pixel's middle, hence the 0.5. Rows count downwards, so dy is
            // turned round to be positive above the centre.
            float dx = x + 0.5f - cx, dy = cy - (y + 0.5f);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Skipped pixels keep the zeros of the new array and stay transparent. Two units below
            // the centre line are still painted, so the ring ends just under it.
            if (dy < -2f || r > 206f || r < 92f) continue;
            // The clamp holds the rows below the centre line at the ends of the scale. At dx =
            // -150, dy = -1 the bare angle would be near -pi and p near 2; clamped, the angle is
            // pi and p is 0.
            float theta = MathF.Atan2(Math.Max(dy, 0f), dx);
            float p = 1f - theta / MathF.PI;
            // Asks ZoneOf instead of repeating its limits, so the colours follow when the zones
            // are changed there.
            var zone = RewardQTEMultiplierController.ZoneOf(p);
            var color = zone switch
            {
                RewardQTEMultiplierController.MultiplierPositionName.CENTER => ZoneHigh,
                RewardQTEMultiplierController.MultiplierPositionName.MIDDLE_LEFT or RewardQTEMultiplierController.MultiplierPositionName.MIDDLE_RIGHT => ZoneMiddle,
                _ => ZoneLow,
            };
            // The outermost and innermost 6 units are darkened to three quarters, which outlines
            // the ring.
            bool edge = r > 200f || r < 98f;
            float shade = edge ? 0.75f : 1f;
            // Four bytes per pixel, row by row: x = 10, y = 1 starts at (420 + 10) * 4 = 1720.
            int o = (y * w + x) * 4;
            rgba[o] = (byte)Math.Clamp(color.R * shade * 255f, 0f, 255f);
            rgba[o + 1] = (byte)Math.Clamp(color.G * shade * 255f, 0f, 255f);
            rgba[o + 2] = (byte)Math.Clamp(color.B * shade * 255f, 0f, 255f);
            rgba[o + 3] = 255;
        }
        s_dial = Sprite.FromPixels("QTEDial", w, h, rgba);
        return s_dial;
    }
}
