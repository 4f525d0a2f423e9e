using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using TLCore;
using TLGameSettings.GameSettings;

namespace Hoplark.Scenes;

/// <summary>
/// The game's demonstration components where a reader of the demo sees them act: the orbit camera, the
/// squash the figure plays through its animator helper, the ring's looks, the flares turning about it, the
/// scrolling path, the shimmering sun and the publisher's button under its downloaded banner.
/// </summary>
public static partial class DemoScene
{
    public const string FLARES = "Flares";
    public const string STREAM = "Stream";
    public const string PUBLISH_BUTTON = "PublishButton";
    public const string LOOK_BUTTON = "LookButton";
    public const string SQUASH = "Squash";
    public const string IDLE = "Idle";

    /// <summary>Run alone (--demo) there is no start-up: the settings service starts from the shipped asset.</summary>
    static void EnsureSettings()
    {
        if (Zozidovi.GameSettings != null) return;
        var settings = new SceneObject("GameSettingsInterface").AddComponent<GameSettingsInterface>();
        settings.m_gameSettingsScriptable = GameSettingsScriptable.Load();
        var manager = new GameSettingsManager();
        manager.Initialise(settings);
        Zozidovi.InitialiseGameSettingsZozidovi(manager);
    }

    /// <summary>Dragging turns the camera about the point it looks at.</summary>
    static void AddOrbit(Camera camera, Vector3 lookAt)
    {
        var target = new SceneObject("OrbitTarget").Transform;
        target.Position = lookAt;
        var orbit = camera.SceneObject.AddComponent<MouseOrbitImprovedMod>();
        orbit.target = target;
        orbit.distance = Vector3.Distance(camera.Transform.Position, lookAt);
        orbit.distanceMax = 20f;
        orbit.yMinLimit = 5f;
        orbit.yMaxLimit = 60f;
    }

    /// <summary>The sun's intensity eases between close targets, a soft shimmer.</summary>
    static void AddShimmer(Light sun)
    {
        var flicker = sun.SceneObject.AddComponent<FlickerLight>();
        flicker.MinLightIntensity = 0.56f;
        flicker.MaxLightIntensity = 0.68f;
        flicker.AccelerateTime = 0.8f;
    }

    /// <summary>A squash of the figure, played by its animator helper on every press of the big button.</summary>
    static AnimatorHelper AddSquash(Transform figure)
    {
        var animator = figure.SceneObject.AddComponent<Animator>();
        animator.AddState(IDLE, 0f, loop: true);
        var squash = new AnimationClip(SQUASH, 0.35f).AnimateScale("",
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.15f), new Keyframe(0.35f, 1f)),
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 0.8f), new Keyframe(0.35f, 1f)),
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.15f), new Keyframe(0.35f, 1f)));
        animator.GetLayer(0).AddState(squash);
        var helper = figure.SceneObject.AddComponent<AnimatorHelper>();
        helper.m_animator = animator;
        helper.SetStates(new List<string> { IDLE, SQUASH });
        return helper;
    }

    /// <summary>Gold, silver and rose looks for the ring, one more per press of the look button; flares turn about it.</summary>
    static ChangeShader AddRingLooks(MeshRenderer ring)
    {
        var looks = ring.SceneObject.AddComponent<ChangeShader>();
        looks.material = new[]
        {
            ring.SharedMaterial,
            new Material(new Color(0.82f, 0.85f, 0.9f), "Silver") { Emission = new Color(0.08f, 0.08f, 0.1f) },
            new Material(new Color(1f, 0.62f, 0.7f), "Rose") { Emission = new Color(0.1f, 0.04f, 0.05f) },
        };

        var flares = new SceneObject(FLARES).Transform;
        flares.Position = ring.Transform.Position;
        flares.SceneObject.AddComponent<RotateFlareHolder>();
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var flare = Part("Flare", PrimitiveKind.Sphere, new Color(1f, 0.95f, 0.7f), new Vector3(MathF.Cos(a) * 2.1f, MathF.Sin(a) * 2.1f, 0f), new Vector3(0.22f), flares);
            flare.SharedMaterial.Emission = new Color(0.5f, 0.45f, 0.3f);
        }
        return looks;
    }

    /// <summary>A stream of light stripes running down the middle of the path, one piece per tile.</summary>
    static void AddStream()
    {
        var stream = new SceneObject(STREAM).Transform;
        var stripes = Texture.Checker(new Color(0.55f, 0.85f, 1f), new Color(0.9f, 0.97f, 1f), 64, 2);
        for (int z = 0; z < 24; z++)
        {
            var piece = Part("Piece", PrimitiveKind.Box, Color.White, new Vector3(0f, 0.02f, z * 2f - 4f), new Vector3(0.7f, 0.04f, 2f), stream);
            var material = piece.Material;
            material.MainTexture = stripes;
            material.MainTextureScale = new Vector2(1f, 1f);
            piece.SceneObject.AddComponent<UVOffset>().scrollSpeed = -0.4f;
        }
    }

    /// <summary>The publisher's button under the top panel, under the banner it downloads; a press opens the link.</summary>
    static PublishButton AddPublishButton(Transform root, Sprite pill)
    {
        var frame = Ui<Image>(PUBLISH_BUTTON, root, new Vector2(0f, 1f), new Vector2(225, -405), new Vector2(370, 150));
        frame.Sprite = pill;
        frame.Type = ImageType.Sliced;
        frame.Color = new Color(1f, 1f, 1f, 0.9f);
        var banner = Ui<RawImage>("Banner", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(340, 90));
        banner.Color = new Color(0.93f, 0.94f, 0.98f);
        banner.RaycastTarget = false;
        Label("Label", frame.Transform, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(360, 40), "More games", 30, new Color(0.22f, 0.25f, 0.36f), Alignment.MiddleCenter)
            .Bold = true;
        var publish = frame.SceneObject.AddComponent<PublishButton>();
        publish.m_banner = banner;
        var button = frame.SceneObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.OnClick.AddListener(publish.OnPublishPressed);
        return publish;
    }

    static void AddLookButton(Transform root, Sprite pill, ChangeShader looks)
    {
        var image = Ui<Image>(LOOK_BUTTON, root, new Vector2(1f, 1f), new Vector2(-170, -450), new Vector2(240, 80));
        image.Sprite = pill;
        image.Type = ImageType.Sliced;
        image.Color = Gold;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(looks.ChangeShaderButtonClicked);
        Label("Label", image.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 80), "Ring look", 32, Color.White, Alignment.MiddleCenter)
            .Bold = true;
    }
}
