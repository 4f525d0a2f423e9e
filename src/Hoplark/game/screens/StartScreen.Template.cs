/*
 * Builds the start screen's object tree in code and connects it to the components that run it.
 * BuildTemplate works from back to front, scenery first and controls later, because later siblings
 * are drawn over earlier ones. Cell makes one upgrade card per call, and BuildHero sets up the
 * picture of the character. Heights near the foot are counted from the banner's strip, through
 * BANNER_SPACE or LIFT, so the ground, hills, hero, start button and upgrade panel all move
 * together when the strip's height changes.
 */
using System.Numerics;
using Engine;
using Engine.UI;

public sealed partial class StartScreen
{
    /// <summary>
    /// Offsets from this anchor are negative to go down into the screen; those from Bottom are
    /// positive to go up.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    const float BANNER_SPACE = GameUI.BANNER_SPACE;
    /// <summary>How much higher the ground line stands than in a layout without the banner's strip.</summary>
    const float LIFT = BANNER_SPACE - 33f;

    /// <summary>
    /// Sky and ground, the title and best distance, the bank counter, the settings button, the run's hero, the
    /// start button and the upgrade panel above the banner's strip.
    /// </summary>
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.Create<RectTransform>("StartScreen");
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = GameUI.Sky;
        var screen = root.AddComponent<StartScreen>();
        screen.m_screenID = UI.ScreenID.START_SCREEN;

        BuildScenery(root.Transform);

        // Top bar: the bank counter and the settings button.
        var bank = GameUI.RoundedPanel("BankCounter", root.Transform, new Vector2(210f, 66f), new Vector2(-140f, -56f), new Color(0.08f, 0.2f, 0.42f, 0.55f), Top, small: true);
        GameUI.Circle("Coin", bank, 48f, new Vector2(-74f, 0f), GameUI.Gold);
        GameUI.Label("CoinMark", bank, "$", 30f, new Vector2(48f, 48f), new Vector2(-74f, 0f), Color.FromBytes(190, 120, 10));
        var bankText = GameUI.Label("Amount", bank, "0", 36f, new Vector2(140f, 60f), new Vector2(24f, 0f), Color.White, true);
        var bankDisplay = bank.SceneObject.AddComponent<BankDisplay>();
        bankDisplay.m_bankText = bankText;
        bankDisplay.m_decreaseOverTime = true;

        // With a null label the button gets no text; the three bars below are its icon.
        var settings = GameUI.Button("SettingsButton", root.Transform, null, new Vector2(72f, 72f), new Vector2(212f, -56f), GameUI.SkyDeep, screen.OnSettingsPressed, anchor: Top);
        // The bars stand at -13, 0 and 13 and are 7 high, which leaves gaps of 6 between them.
        for (int i = -1; i <= 1; i++)
        {
            var bar = GameUI.Rect("Bar", settings.Transform, new Vector2(38f, 7f), new Vector2(0f, i * 13f));
            bar.SceneObject.AddComponent<Image>().Color = Color.White;
        }

        // Title and best distance.
        GameUI.Fit(GameUI.Label("Title", root.Transform, Tovrel.GetLocalisedText("Generic.GameName").ToUpperInvariant(), 88f, new Vector2(520f, 110f), new Vector2(0f, -190f), Color.White, true, Top), 40f);
        var bestPill = GameUI.RoundedPanel("BestDistance", root.Transform, new Vector2(250f, 56f), new Vector2(0f, -272f), new Color(1f, 1f, 1f, 0.85f), Top, small: true);
        var bestCaption = GameUI.Fit(GameUI.Label("Caption", bestPill, Tovrel.GetLocalisedText("Gameplay.Best"), 30f, new Vector2(118f, 50f), new Vector2(-62f, 0f), GameUI.SkyDeep), 16f);
        // Caption and value are aligned towards each other, so they read as one phrase whatever
        // their lengths: the caption's box ends at -3 and the value's starts at 5.
        bestCaption.Alignment = Alignment.MiddleRight;
        var bestText = GameUI.Fit(GameUI.Label("Text", bestPill, "", 30f, new Vector2(118f, 50f), new Vector2(64f, 0f), GameUI.SkyDeep), 16f);
        bestText.Alignment = Alignment.MiddleLeft;
        bestPill.SceneObject.AddComponent<DistanceDisplay>().m_distanceText = bestText;

        BuildHero(root.Transform);

        // Start button.
        var start = GameUI.Button("StartButton", root.Transform, Tovrel.GetLocalisedText("StartScreen.TapToStart"), new Vector2(380f, 100f), new Vector2(0f, 340f + LIFT), GameUI.Green, screen.StartGame, 44f, Bottom);
        start.SceneObject.AddComponent<ButtonColorExtraElement>();

        // The upgrade panel.
        var panel = GameUI.Rect("UpgradePanel", root.Transform, new Vector2(540f, 230f), new Vector2(0f, BANNER_SPACE + 117f), Bottom);
        var upgradeUI = panel.SceneObject.AddComponent<UpgradeUI>();
        // Cards are 160 wide and 172 apart, so 12 units separate them, and the outer edges at 252
        // stay inside the panel's half width of 270.
        upgradeUI.m_cells.Add(Cell<UpgradeUICellJump>(panel, "JumpCell", "StartScreen.JumpButton", UpgradeManager.UpgradeType.JUMP, -172f, GameUI.Orange));
        upgradeUI.m_cells.Add(Cell<UpgradeUICellJetpack>(panel, "JetpackCell", "StartScreen.JetpackButton", UpgradeManager.UpgradeType.JETPACK, 0f, GameUI.Red));
        upgradeUI.m_cells.Add(Cell<UpgradeUICellOffline>(panel, "OfflineCell", "StartScreen.OfflineButton", UpgradeManager.UpgradeType.OFFLINE, 172f, GameUI.SkyDeep));

        SwapHatButton.BuildButton(root.Transform);

        var ambient = GameUI.Rect("AmbientContainer", root.Transform, new Vector2(120f, 120f), new Vector2(-200f, -420f), Top);
        screen.m_ambientContainer = ambient;
        return root;
    }

    /// <summary>
    /// Builds one upgrade card and returns its cell with the button, texts and icons filled in. T
    /// chooses the cell's behaviour and type the upgrade it stands for; nothing here checks that
    /// they agree, so the caller must pass a matching pair.
    /// </summary>
    static UpgradeUICell Cell<T>(Transform panel, string name, string titleKey, UpgradeManager.UpgradeType type, float x, Color accent) where T : UpgradeUICell, new()
    {
        var card = GameUI.RoundedPanel(name, panel, new Vector2(160f, 214f), new Vector2(x, 0f), GameUI.Panel);
        // The cell has to exist before the buy button, whose click is bound to its OnPress.
        var cell = card.SceneObject.AddComponent<T>();
        cell.m_upgradeType = type;
        // Flush with the card's top: its centre at 82 plus half its height, 25, gives 107, half of
        // the card's 214.
        var band = GameUI.RoundedPanel("Band", card, new Vector2(160f, 50f), new Vector2(0f, 82f), accent, small: true, shadow: false);
        GameUI.Fit(GameUI.Label("Title", band, Tovrel.GetLocalisedText(titleKey), 26f, new Vector2(148f, 46f), Vector2.Zero, Color.White, true), 14f);
        var icon = GameUI.Circle("Icon", card, 58f, new Vector2(0f, 24f), accent.WithAlpha(0.25f));
        // The jetpack's symbol is drawn from shapes; the jump gets "^", and a type other than
        // these two falls through to "$".
        if (type == UpgradeManager.UpgradeType.JETPACK) JetpackSymbol(icon.Transform, accent);
        else GameUI.Label("Symbol", icon.Transform, type == UpgradeManager.UpgradeType.JUMP ? "^" : "$", 34f, new Vector2(58f, 58f), Vector2.Zero, accent);
        cell.m_level = GameUI.Fit(GameUI.Label("Level", card, "", 26f, new Vector2(150f, 34f), new Vector2(0f, -22f), GameUI.Ink), 14f);

        var buy = GameUI.Button("BuyButton", card, null, new Vector2(140f, 58f), new Vector2(0f, -70f), GameUI.Green, cell.OnPress);
        cell.m_button = buy;
        GameUI.Circle("Coin", buy.Transform, 30f, new Vector2(-46f, 0f), GameUI.Gold);
        cell.m_costText = GameUI.Fit(GameUI.Label("Cost", buy.Transform, "0", 28f, new Vector2(84f, 50f), new Vector2(14f, 0f), Color.White, true), 14f);

        var video = GameUI.RoundedPanel("VideoIcon", card, new Vector2(46f, 32f), new Vector2(56f, 46f), GameUI.Red, small: true, shadow: false);
        GameUI.Label("Play", video, "AD", 20f, new Vector2(46f, 30f), Vector2.Zero, Color.White);
        cell.m_videoIcon = video.SceneObject;
        cell.m_videoIcon.SetActive(false);

        // On the card's top corner, clear of the band's title.
        var hint = GameUI.Circle("FtueHint", card, 40f, new Vector2(66f, 128f), GameUI.Gold);
        GameUI.Label("Mark", hint.Transform, "!", 30f, new Vector2(40f, 40f), Vector2.Zero, Color.White, true);
        cell.m_ftueObject = hint.SceneObject;
        return cell;
    }

    /// <summary>Two fuel tanks with their flames: a jetpack, not a warning sign.</summary>
    static void JetpackSymbol(Transform icon, Color accent)
    {
        // Fits inside the 58-unit icon disc, and both tanks, flames and strap are placed from its
        // centre.
        var symbol = GameUI.Rect("Symbol", icon, new Vector2(40f, 44f), Vector2.Zero);
        foreach (float x in new[] { -9f, 9f })
        {
            // Tanks 15 wide at -9 and 9 leave a gap of 3. Each ends at -8, and its flame, 11
            // across and centred at -14, starts just under it at -8.5.
            var tank = GameUI.RoundedPanel("Tank", symbol, new Vector2(15f, 28f), new Vector2(x, 6f), accent, small: true, shadow: false);
            // RoundedPanel leaves its image's RaycastTarget alone, unlike Circle and Label, so it
            // is switched off here.
            tank.SceneObject.GetComponent<Image>().RaycastTarget = false;
            GameUI.Circle("Flame", symbol, 11f, new Vector2(x, -14f), GameUI.Orange).RaycastTarget = false;
        }
        // Made after the tanks so that it is drawn across them; 34 wide, it just covers their
        // outer edges at 16.5 on either side.
        var strap = GameUI.Rect("Strap", symbol, new Vector2(34f, 6f), new Vector2(0f, 8f));
        strap.SceneObject.AddComponent<Image>().Color = Color.White.WithAlpha(0.9f);
    }

    /// <summary>
    /// Adds the scenery from far to near: sun, clouds, hills, ground, grass. Changing the order
    /// changes what covers what.
    /// </summary>
    static void BuildScenery(Transform root)
    {
        var glow = GameUI.Rect("SunGlow", root, new Vector2(10f, 10f), new Vector2(-178f, -350f), Top);
        GameUI.Circle("Sun", glow, 130f, Vector2.Zero, Color.FromBytes(255, 248, 200, 90));
        GameUI.Circle("SunCore", glow, 92f, Vector2.Zero, Color.FromBytes(255, 230, 110));
        // Each entry is a cloud's x, y and scale. The scale applies to the puffs' sizes and
        // offsets alike, so the shape is kept: at 0.8 the puffs are 56, 72 and 48 across.
        foreach (var (x, y, s) in new[] { (-140f, -400f, 0.8f), (175f, -330f, 0.6f), (-195f, -530f, 0.65f), (205f, -585f, 0.7f) })
        {
            var cloud = GameUI.Rect("Cloud", root, new Vector2(160f * s, 80f * s), new Vector2(x, y), Top);
            GameUI.Circle("A", cloud, 70f * s, new Vector2(-35f * s, -5f * s), new Color(1f, 1f, 1f, 0.85f));
            GameUI.Circle("B", cloud, 90f * s, new Vector2(10f * s, 8f * s), new Color(1f, 1f, 1f, 0.85f));
            GameUI.Circle("C", cloud, 60f * s, new Vector2(50f * s, -8f * s), new Color(1f, 1f, 1f, 0.85f));
        }
        // The circles' centres are low, so only their tops show above the ground: HillA peaks at
        // 110 + 280 = 390 over LIFT, while the ground ends at 290.
        var hills = GameUI.Rect("Hills", root, new Vector2(540f, 300f), new Vector2(0f, LIFT), Bottom);
        GameUI.Circle("HillA", hills, 560f, new Vector2(-210f, 110f), Color.FromBytes(120, 200, 90));
        GameUI.Circle("HillB", hills, 640f, new Vector2(240f, 70f), Color.FromBytes(104, 190, 84));
        GameUI.Circle("HillC", hills, 420f, new Vector2(20f, 130f), Color.FromBytes(112, 196, 88));
        // Beyond the portrait width, for wide windows.
        GameUI.Circle("HillD", hills, 620f, new Vector2(-600f, 80f), Color.FromBytes(104, 190, 84));
        GameUI.Circle("HillE", hills, 600f, new Vector2(680f, 110f), Color.FromBytes(120, 200, 90));
        // The ground and its grass edge reach across however wide the window is.
        var ground = AcrossTheWidth(GameUI.Rect("Ground", root, new Vector2(560f, 290f + LIFT), new Vector2(0f, (290f + LIFT) / 2f), Bottom));
        ground.SceneObject.AddComponent<Image>().Color = Color.FromBytes(86, 170, 70);
        // Centred on the ground's upper edge, so half of its 16 units lie above the edge and half
        // below.
        var grass = AcrossTheWidth(GameUI.Rect("Grass", root, new Vector2(560f, 16f), new Vector2(0f, 290f + LIFT), Bottom));
        grass.SceneObject.AddComponent<Image>().Color = Color.FromBytes(130, 214, 96);
    }

    /// <summary>
    /// Stretches a rect sideways across its parent while keeping its vertical anchors and height.
    /// With the anchors spread from 0 to 1, SizeDelta.X is added to the parent's width, so 20 means
    /// 10 units past each side, and the width the rect was made with no longer counts.
    /// </summary>
    static RectTransform AcrossTheWidth(RectTransform rt)
    {
        rt.AnchorMin = new Vector2(0f, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(1f, rt.AnchorMax.Y);
        rt.SizeDelta = new Vector2(20f, rt.SizeDelta.Y);
        return rt;
    }

    /// <summary>The run's character in the worn hat, drawn by its own camera (see <see cref="HeroPortrait"/>).</summary>
    static void BuildHero(Transform root)
    {
        // Between the start button and the best distance, its foot on the hills' crest.
        var hero = GameUI.Rect("Hero", root, new Vector2(210f, 210f), new Vector2(0f, 490f + LIFT), Bottom);
        var image = hero.SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        // Switched off while HeroPortrait is added and given its image: its OnEnabled is what puts
        // the texture on m_image, and skips that when the field is still null. Switching the
        // object on afterwards runs it with the field set.
        hero.SceneObject.SetActive(false);
        var portrait = hero.SceneObject.AddComponent<HeroPortrait>();
        portrait.m_image = image;
        hero.SceneObject.SetActive(true);
    }
}
