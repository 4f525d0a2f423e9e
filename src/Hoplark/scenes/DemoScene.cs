/*
 * Builds the demonstration scene in code and keeps it moving through DemoMotion callbacks that
 * work from the current time. Build first makes sure the settings exist, then creates camera, sun,
 * floor, scenery, figure and ring, and finally the interface. BuildInterface comes last because it
 * needs the portrait texture, the squash helper and the ring looks that earlier steps return.
 * Part, Ui and Label are the small factories the builders share, also with the other half of this
 * partial class. Most callbacks compute a pose from a captured start value, so movement does not
 * drift.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Hoplark.Scenes;

/// <summary>
/// The demonstration scene (--demo): a lit, gently bending floor of tiles, a capsule figure with a jetpack,
/// a golden ring, particles, a trail, trees and clouds under a soft sky, and the game's demonstration components.
/// </summary>
public static partial class DemoScene
{
    public const string Name = "Demo";

    static readonly Color Sky = new(0.48f, 0.76f, 0.98f);
    static readonly Color Horizon = new(0.86f, 0.94f, 1f);
    static readonly Color TileA = new(0.5f, 0.84f, 0.62f);
    static readonly Color TileB = new(0.4f, 0.74f, 0.6f);
    static readonly Color Path = new(1f, 0.86f, 0.64f);
    static readonly Color Coral = new(1f, 0.5f, 0.42f);
    static readonly Color Gold = new(1f, 0.8f, 0.25f);
    /// <summary>
    /// Used for the figure's first rotation and again in its per-frame callback, which rewrites the
    /// whole rotation; the two must agree or the figure would snap round on the first update.
    /// </summary>
    const float FigureYaw = 140f;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // Comes before any component is created, so those that use the game settings find them in
        // place. It returns at once when settings already exist.
        EnsureSettings();
        var loop = EngineLoop.Current;
        var settings = RenderSettings.Of(loop);
        settings.AmbientColor = new Color(0.5f, 0.54f, 0.66f);
        settings.AmbientIntensity = 1f;
        settings.SkyHorizonColor = Horizon;
        settings.Fog = true;
        settings.FogColor = Horizon;
        settings.FogStart = 18f;
        settings.FogEnd = 55f;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 5.2f, -8.5f);
        camObj.Transform.LookAt(new Vector3(0, 1.6f, 5f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 58f;
        cam.Background = Sky;
        cam.FarClip = 120f;
        // Must follow the positioning above, because the orbit distance is measured from the
        // camera's current position: about 14 units here, within the orbit's maximum of 20. The
        // point is the one the camera already looks at, so the view starts unchanged.
        AddOrbit(cam, new Vector3(0, 1.6f, 5f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotation.Euler(48f, -35f, 0f);
        sun.Color = new Color(1f, 0.96f, 0.88f);
        // The midpoint of the 0.56 to 0.68 range that AddShimmer sets, so the shimmer starts
        // without a visible step.
        sun.Intensity = 0.62f;
        AddShimmer(sun);

        var bend = new SceneObject("World Bend").AddComponent<DemoMotion>();
        // The bend values are shader globals, not properties of one material, and this callback
        // sets them again on each update. They do not depend on the time or on this object's
        // transform.
        bend.Move = (_, _) =>
        {
            Shader.SetGlobalVector(WorldBend.AmountName, new Vector4(0.0025f, -0.006f, 0, 0));
            Shader.SetGlobalVector(WorldBend.OriginName, new Vector4(0, 0, 6f, 0));
            Shader.SetGlobalFloat(WorldBend.FalloffName, 2f);
        };

        BuildFloor();
        AddStream();
        BuildScenery();
        var portrait = BuildFigure(out var squash);
        // AddRingLooks keeps the ring's present material as its first look and centres the flares
        // on the ring's position, so the ring has to be fully built first.
        var looks = AddRingLooks(BuildRing());
        BuildInterface(portrait, squash, looks);
    }

    static MeshRenderer Part(string name, PrimitiveKind kind, Color color, Vector3 position, Vector3 scale, Transform parent = null) =>
        ScenePart.Make(name, kind, color, position, scale, parent);

    static void BuildFloor()
    {
        var floor = new SceneObject("Floor").Transform;
        // A fixed seed gives the same uneven floor on each build.
        var rnd = new Random(7);
        // Makes 26 rows of 7 tiles, 2 units apart: x runs from -6 to 6 and z from -4 to 46.
        for (int z = 0; z < 26; z++)
            for (int x = -3; x <= 3; x++)
            {
                bool path = x == 0;
                // The lowest bit of x + z gives the chequered pattern and also works for negative
                // x: at x = -3, z = 0 the sum is odd and the tile gets TileB.
                var color = path ? Path : ((x + z) & 1) == 0 ? TileA : TileB;
                // Path tiles stay level, so the stream laid along them at a constant height is not
                // covered; the others rise by up to 0.12. No random number is drawn for a path
                // tile, so changing which tiles are path also changes the lift of later ones.
                float lift = path ? 0f : (float)rnd.NextDouble() * 0.12f;
                Part($"Tile {x},{z}", PrimitiveKind.Box, color, new Vector3(x * 2f, -0.25f + lift, z * 2f - 4f), new Vector3(1.9f, 0.5f, 1.9f), floor);
            }
    }

    static void BuildScenery()
    {
        var rnd = new Random(3);
        var scenery = new SceneObject("Scenery").Transform;
        for (int i = 0; i < 12; i++)
        {
            // Even trees go left and odd ones right, between 8.5 and 10.5 units from the middle,
            // which keeps them clear of the floor's outermost tiles at x = 6.
            float side = (i & 1) == 0 ? -1f : 1f;
            var at = new Vector3(side * (8.5f + (float)rnd.NextDouble() * 2f), 0, i * 4.2f - 1f);
            var tree = new SceneObject("Tree", scenery).Transform;
            tree.LocalPosition = at;
            Part("Trunk", PrimitiveKind.Cylinder, new Color(0.72f, 0.5f, 0.36f), new Vector3(0, 0.6f, 0), new Vector3(0.35f, 0.6f, 0.35f), tree);
            // The crown's centre rises with its size, from 2.12 at size 1.6 to about 2.48 at size
            // 2.4, so larger crowns grow upwards and do not swallow the trunk.
            float s = 1.6f + (float)rnd.NextDouble() * 0.8f;
            var leaf = i % 3 == 0 ? new Color(0.42f, 0.74f, 0.46f) : new Color(0.5f, 0.82f, 0.5f);
            Part("Crown", PrimitiveKind.Sphere, leaf, new Vector3(0, 1.4f + s * 0.45f, 0), new Vector3(s), tree);
        }
        for (int i = 0; i < 5; i++)
        {
            var cloud = new SceneObject("Cloud", scenery).Transform;
            cloud.LocalPosition = new Vector3(-12f + i * 6.5f, 9f + (i % 2) * 1.5f, 30f + (i % 3) * 6f);
            var white = new Color(1f, 1f, 1f);
            for (int k = 0; k < 3; k++)
            {
                var puff = Part("Puff", PrimitiveKind.Sphere, white, new Vector3((k - 1) * 1.3f, k == 1 ? 0.4f : 0f, 0), new Vector3(k == 1 ? 2.4f : 1.8f), cloud);
                puff.SharedMaterial.Emission = new Color(0.25f, 0.25f, 0.25f);
            }
            // Phase and start are declared inside the loop, so each callback captures its own
            // pair. The phase keeps the clouds from swaying in step, and offsets are taken from
            // start, so the sway of 1.5 units does not accumulate.
            float phase = i * 1.7f;
            var start = cloud.LocalPosition;
            cloud.SceneObject.AddComponent<DemoMotion>().Move = (t, now) => t.LocalPosition = start + new Vector3(MathF.Sin(now * 0.2f + phase) * 1.5f, 0, 0);
        }
    }

    /// <summary>Builds the figure and its portrait camera; answers the portrait's render texture.</summary>
    static RenderTexture BuildFigure(out AnimatorHelper squash)
    {
        var figure = new SceneObject("Figure").Transform;
        figure.LocalPosition = new Vector3(0, 1.8f, 1.5f);
        figure.LocalRotation = Rotation.Euler(0, FigureYaw, 0);   // turned towards the camera, pack to one side
        // Body, eyes, pack and jet are children of the figure, so the squash and the bobbing on
        // the parent carry them all along.
        Part("Body", PrimitiveKind.Capsule, Coral, Vector3.Zero, new Vector3(1f, 0.75f, 1f), figure);
        var eyeWhite = new Color(1f, 1f, 1f);
        var pupil = new Color(0.15f, 0.15f, 0.22f);
        foreach (float x in new[] { -0.18f, 0.18f })
        {
            Part("Eye", PrimitiveKind.Sphere, eyeWhite, new Vector3(x, 0.32f, 0.4f), new Vector3(0.22f), figure);
            Part("Pupil", PrimitiveKind.Sphere, pupil, new Vector3(x, 0.32f, 0.5f), new Vector3(0.1f), figure);
        }
        Part("Pack", PrimitiveKind.Box, new Color(0.55f, 0.6f, 0.72f), new Vector3(0, 0.05f, -0.55f), new Vector3(0.7f, 0.8f, 0.35f), figure);
        foreach (float x in new[] { -0.22f, 0.22f })
            Part("Nozzle", PrimitiveKind.Cylinder, new Color(0.4f, 0.44f, 0.55f), new Vector3(x, -0.45f, -0.58f), new Vector3(0.2f, 0.12f, 0.2f), figure);

        var flame = new SceneObject("Jet", figure).AddComponent<ParticleEmitter>();
        flame.Transform.LocalPosition = new Vector3(0, -0.6f, -0.58f);
        flame.Transform.LocalRotation = Rotation.Euler(180f, 0, 0);   // emit downwards
        flame.RateOverTime = 60f;
        flame.StartLifetime = 0.45f;
        flame.LifetimeRandomness = 0.4f;
        flame.StartSpeed = 2.6f;
        flame.SpeedRandomness = 0.3f;
        flame.StartSize = 0.85f;
        flame.EndSizeFactor = 0.35f;
        flame.ShapeAngle = 14f;
        flame.ShapeRadius = 0.12f;
        flame.StartColor = new Color(1f, 0.92f, 0.5f);
        flame.StartColorB = new Color(1f, 0.62f, 0.3f);
        flame.EndColor = new Color(1f, 0.45f, 0.35f, 0f);
        flame.Seed = 11;

        // The squash clip animates scale while the callback below writes position and rotation, so
        // both can run on the same object at once.
        squash = AddSquash(figure);
        // Read once, before any motion. Adding the sine to the live height would make the figure
        // wander; this way it stays between 1.55 and 2.05.
        var baseY = figure.LocalPosition.Y;
        figure.SceneObject.AddComponent<DemoMotion>().Move = (t, now) =>
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, baseY + MathF.Sin(now * 2.2f) * 0.25f, p.Z);
            t.LocalRotation = Rotation.Euler(MathF.Sin(now * 1.3f) * 6f, FigureYaw, MathF.Sin(now * 2.2f) * 4f);
        };

        var portraitTexture = new RenderTexture(192, 192) { Name = "Portrait" };
        var portraitCam = new SceneObject("Portrait Camera");
        // Placed from the figure's resting position and not parented to it, so the portrait camera
        // stands still and the bobbing shows in the picture.
        portraitCam.Transform.Position = figure.LocalPosition + new Vector3(1.9f, 0.5f, -1.6f);
        portraitCam.Transform.LookAt(figure.LocalPosition + new Vector3(0, 0.2f, 0));
        var pc = portraitCam.AddComponent<Camera>();
        pc.FieldOfView = 34f;
        pc.Background = new Color(1f, 0.93f, 0.84f);
        // Sends this camera's picture into the texture that BuildInterface shows in the panel, so
        // the same object has to reach both.
        pc.TargetTexture = portraitTexture;
        // The figure is about 2.5 units away, so a short range is enough and leaves distant
        // scenery out of the portrait.
        pc.FarClip = 8f;

        var spark = Part("Spark", PrimitiveKind.Sphere, new Color(0.5f, 0.95f, 1f), Vector3.Zero, new Vector3(0.22f));
        spark.SharedMaterial.Emission = new Color(0.3f, 0.4f, 0.45f);
        var trail = spark.SceneObject.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.05f;
        trail.StartColor = new Color(0.55f, 0.95f, 1f, 0.9f);
        trail.EndColor = new Color(0.7f, 0.6f, 1f, 0f);
        spark.SceneObject.AddComponent<DemoMotion>().Move = (t, now) =>
        {
            float a = now * 2.4f;
            // Circles the figure's resting point at a radius of 1.5, once in about 2.6 seconds.
            // The doubled angle makes the height rise and fall twice per turn, so the trail draws
            // a wave and not a flat ring.
            t.Position = new Vector3(MathF.Cos(a) * 1.5f, 1.9f + MathF.Sin(a * 2f) * 0.35f, 1.5f + MathF.Sin(a) * 1.5f);
        };
        return portraitTexture;
    }

    static MeshRenderer BuildRing()
    {
        var ring = Part("Ring", PrimitiveKind.Torus, Gold, new Vector3(0, 2.4f, 9f), new Vector3(3.2f));
        ring.SharedMaterial.Emission = new Color(0.12f, 0.08f, 0f);
        // Swings up to 25 degrees to either side about Y while turning about Z at 20 degrees a
        // second, a full turn in 18 seconds.
        ring.SceneObject.AddComponent<DemoMotion>().Move = (t, now) => t.LocalRotation = Rotation.Euler(0, MathF.Sin(now * 0.8f) * 25f, now * 20f);

        // A separate object at the ring's position and not its child, so the ring's turning does
        // not swing the emitter.
        var glitter = new SceneObject("Glitter").AddComponent<ParticleEmitter>();
        glitter.Transform.Position = new Vector3(0, 2.4f, 9f);
        glitter.RateOverTime = 14f;
        glitter.StartLifetime = 1.6f;
        glitter.StartSpeed = 0.6f;
        glitter.ShapeAngle = 180f;
        glitter.ShapeRadius = 1.6f;
        glitter.StartSize = 0.28f;
        glitter.EndSizeFactor = 0f;
        glitter.StartColor = new Color(1f, 0.95f, 0.6f);
        glitter.StartColorB = new Color(1f, 1f, 1f);
        glitter.Seed = 5;
        // At 14 particles a second living 1.6 seconds, about 22 are alive once the flow is steady;
        // a burst of 20 at time 0 fills the ring from the start.
        glitter.AddBurst(0f, 20);
        return ring;
    }

    /// <summary>
    /// Both anchors sit on the same point, so size is the element's real size and does not stretch
    /// with the parent. Position is the offset from that point: the panel's anchor (0.5, 1) with
    /// (0, -170) puts it 170 units down from the middle of the top edge.
    /// </summary>
    static T Ui<T>(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj.AddComponent<T>();
    }

    static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color, Alignment alignment)
    {
        var t = Ui<Text>(name, parent, anchor, position, size);
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        // Text does not take part in hit tests, so a label lying on a button leaves the press to
        // the button's graphic.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A top panel with a title, a press counter, a filling bar and a radial timer; a big button at the bottom.</summary>
    static void BuildInterface(RenderTexture portraitTexture, AnimatorHelper squash, ChangeShader looks)
    {
        var canvasObj = SceneObject.Create<RectTransform>("Canvas");
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Weighs width and height equally when the layout is scaled from 1080 by 1920 to another
        // screen shape.
        scaler.MatchWidthOrHeight = 0.5f;
        var root = canvasObj.Transform;

        var rounded = Sprite.RoundedBox("Rounded", 96, 96, 36);
        var pill = Sprite.RoundedBox("Pill", 64, 64, 32);
        var dot = Sprite.Circle("Dot", 128);
        var ink = new Color(0.22f, 0.25f, 0.36f);

        var panel = Ui<Image>("Panel", root, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(980, 250));
        panel.Sprite = rounded;
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(1f, 1f, 1f, 0.9f);
        var p = panel.Transform;

        var title = Label("Title", p, new Vector2(0f, 1f), new Vector2(500, -58), new Vector2(520, 80), "Hoplark", 64, Coral, Alignment.MiddleLeft);
        title.Bold = true;
        title.OutlineWidth = 3f;
        title.OutlineColor = Color.White;

        var counter = Label("Counter", p, new Vector2(0f, 1f), new Vector2(500, -130), new Vector2(520, 60), "", 40, ink, Alignment.MiddleLeft);
        counter.RichText = true;

        var barBack = Ui<Image>("Bar", p, new Vector2(0.5f, 0f), new Vector2(20, 52), new Vector2(540, 44));
        barBack.Sprite = pill;
        barBack.Type = ImageType.Sliced;
        barBack.Color = new Color(0.87f, 0.9f, 0.96f);
        barBack.RaycastTarget = false;
        // The same size and centre as the bar behind it, so a fill amount of 1 covers the bar
        // exactly.
        var fill = Ui<Image>("Fill", barBack.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 44));
        fill.Sprite = pill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = new Color(0.42f, 0.82f, 0.55f);
        fill.RaycastTarget = false;

        // The figure's portrait: a second camera draws into a render texture that a raw image shows.
        var frame = Ui<Image>("PortraitFrame", p, new Vector2(0f, 0.5f), new Vector2(135, 0), new Vector2(200, 200));
        frame.Sprite = rounded;
        frame.Type = ImageType.Sliced;
        frame.Color = new Color(1f, 0.85f, 0.7f);
        frame.RaycastTarget = false;
        var portrait = Ui<RawImage>("Portrait", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(172, 172));
        portrait.Texture = portraitTexture;
        portrait.RaycastTarget = false;

        var timerBack = Ui<Image>("TimerBack", p, new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(150, 150));
        timerBack.Sprite = dot;
        timerBack.Color = new Color(0.93f, 0.94f, 0.98f);
        timerBack.RaycastTarget = false;
        var timer = Ui<Image>("Timer", timerBack.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        timer.Sprite = dot;
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.Color = Gold;
        timer.RaycastTarget = false;
        var timerText = Label("TimerText", timerBack.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150), "", 44, ink, Alignment.MiddleCenter);
        timerText.Bold = true;

        // A coin purse under the panel: a pill, a coin painted pixel by pixel, and a count.
        var purse = Ui<Image>("Purse", root, new Vector2(1f, 1f), new Vector2(-170, -345), new Vector2(240, 84));
        purse.Sprite = pill;
        purse.Type = ImageType.Sliced;
        purse.Color = new Color(1f, 1f, 1f, 0.88f);
        purse.RaycastTarget = false;
        var coin = Ui<Image>("Coin", purse.Transform, new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(68, 68));
        coin.Sprite = CoinSprite(64);
        coin.RaycastTarget = false;
        var coins = Label("Coins", purse.Transform, new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(130, 70), "<i>120</i>", 44, ink, Alignment.MiddleLeft);
        coins.RichText = true;
        coins.Bold = true;

        var hint = Label("Hint", root, new Vector2(0.5f, 0f), new Vector2(0, 370), new Vector2(900, 70), "Tap to <color=#FF7A59>hop</color>!", 54, Color.White, Alignment.MiddleCenter);
        hint.RichText = true;
        hint.Bold = true;
        hint.OutlineWidth = 3f;
        hint.OutlineColor = new Color(0.2f, 0.35f, 0.5f, 0.8f);
        // A group on the hint lets the callback below fade text and outline together through one
        // alpha value.
        var hintGroup = hint.SceneObject.AddComponent<CanvasGroup>();

        var buttonImage = Ui<Image>("Button", root, new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(460, 160));
        buttonImage.Sprite = pill;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Coral;
        var button = buttonImage.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var buttonText = Label("Label", buttonImage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 160), "TAP!", 64, Color.White, Alignment.MiddleCenter);
        buttonText.Bold = true;
        buttonText.OutlineWidth = 2f;
        buttonText.OutlineColor = new Color(0.8f, 0.3f, 0.25f);

        // This local is captured by Show, the click handler and the per-frame callback, so all
        // three see the same count. It starts at 0 again when the scene is rebuilt.
        int presses = 0;
        // The best value is the larger of 12 and the count, so it shows 12 up to the twelfth press
        // and follows the count from the thirteenth.
        void Show() => counter.Value = $"Presses: <color=#FF7A59>{presses}</color>   Best: <color=#3FA66B>{Math.Max(presses, 12)}</color>";
        // The counter label was created with empty text, so it is filled once before any press.
        Show();
        button.OnClick.AddListener(() =>
        {
            presses++;
            Show();
            // Going back to the idle state when the squash ends leaves the figure at rest until
            // the next press.
            squash.Play(SQUASH, () => squash.Play(IDLE));
        });

        AddPublishButton(root, pill);
        AddLookButton(root, pill, looks);

        canvasObj.AddComponent<DemoMotion>().Move = (_, now) =>
        {
            // The sine part moves between 0.35 and 0.85. Each of the first ten presses adds 0.015,
            // at most 0.15, so the sum peaks at 1 and does not overfill the bar.
            fill.FillAmount = 0.35f + 0.5f * (0.5f + 0.5f * MathF.Sin(now * 0.9f)) + Math.Min(presses, 10) * 0.015f;
            // Time wraps every 10 seconds. At 13 seconds the cycle is 3, so the dial is 0.7 full
            // and the text reads 7. Rounding up means the text starts at 10 and goes down to 1
            // without showing 0.
            float cycle = Mathf.Repeat(now, 10f);
            timer.FillAmount = 1f - cycle / 10f;
            timerText.Value = Mathf.CeilToInt(10f - cycle).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The absolute value keeps alpha between 0.55 and 1, so the hint pulses but stays
            // readable, with one pulse about every 1.6 seconds.
            hintGroup.Alpha = 0.55f + 0.45f * MathF.Abs(MathF.Sin(now * 2f));
        };
    }

    /// <summary>A gold coin with a rim and a shine, painted into RGBA pixels.</summary>
    static Sprite CoinSprite(int size)
    {
        // Four bytes per pixel, row after row: a size of 64 needs 16384 bytes.
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Half a pixel is added to sample pixel centres, and the result is scaled so the
                // coin's edge lies at distance 1. With size 64 the first column gives (0.5 - 32) /
                // 32, about -0.98, which mirrors the last column.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // (1 - d) * r is the distance to the edge in pixels. It reaches full opacity one
                // pixel inside, and the corners, where d is above 1, clamp to 0.
                float alpha = Mathf.Clamp01((1f - d) * r);          // one soft pixel at the edge
                // The outer fifth of the radius is a flat darker rim; inside it the gold deepens
                // with distance from the centre.
                var face = d > 0.8f ? new Color(0.93f, 0.62f, 0.16f) : Color.Lerp(new Color(1f, 0.86f, 0.36f), new Color(1f, 0.74f, 0.2f), d);
                // A round highlight centred at (-0.3, -0.3), strongest there and gone at a
                // distance of 1 / 3.2, about 0.31. The maximum keeps it from going negative
                // farther out.
                float shine = MathF.Max(0f, 1f - MathF.Sqrt((dx + 0.3f) * (dx + 0.3f) + (dy + 0.3f) * (dy + 0.3f)) * 3.2f);
                var c = Color.Lerp(face, Color.White, shine * 0.8f);
                int i = (y * size + x) * 4;
                // The blended channels stay between 0 and 1, because both blends mix colours in
                // that range by factors from 0 to 1 wherever the pixel is visible, so the product
                // fits a byte.
                px[i] = (byte)(c.R * 255);
                px[i + 1] = (byte)(c.G * 255);
                px[i + 2] = (byte)(c.B * 255);
                px[i + 3] = (byte)(alpha * 255);
            }
        return Sprite.FromPixels("Coin", size, size, px);
    }
}
