/*
 * Builds a scene in which a timeline moves a figure and its camera along a row of islands while a
 * looping clip makes the figure hop. Build sets up rendering, creates the parts under one Stage
 * object, then passes the figure and camera transforms to BuildTimeline, which must therefore come
 * after both. Hops, ring spin and windmill turns run on separate animators; the timeline supplies
 * the forward travel and the completion marker. The animation player stays inactive until its
 * fields are set and the canvas is built.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using TLCore.UI;
using TLGameplay;

namespace Hoplark.Scenes;

/// <summary>
/// A staged capture scene: a figure hops over a row of floating islands towards a golden ring while the
/// finger is down. A timeline carries it forward and the camera along; reaching the ring completes the level.
/// </summary>
public static class CaptureHopScene
{
    public const string NAME = "CaptureHop";
    public const float PLAY_STOP_TIME = 0.35f;
    public const double RUN_SECONDS = 9.0;
    /// <summary>
    /// Shared by the run track, the island spacing and the ring's position, so a new length moves
    /// all three together. At 9 seconds the figure travels 4 units a second.
    /// </summary>
    const float RUN_LENGTH = 36f;

    static readonly Color Sky = new(0.55f, 0.8f, 0.98f);
    static readonly Color Horizon = new(0.95f, 0.9f, 0.98f);
    static readonly Color Grass = new(0.52f, 0.85f, 0.55f);
    static readonly Color Soil = new(0.78f, 0.58f, 0.42f);
    static readonly Color Coral = new(1f, 0.5f, 0.42f);
    static readonly Color Gold = new(1f, 0.8f, 0.25f);

    public static void Register(SceneManager scenes) => scenes.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Of(EngineLoop.Current);
        settings.AmbientColor = new Color(0.55f, 0.55f, 0.7f);
        settings.AmbientIntensity = 1f;
        settings.SkyHorizonColor = Horizon;
        settings.Fog = true;
        settings.FogColor = Horizon;
        settings.FogStart = 20f;
        settings.FogEnd = 60f;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.65f;

        var stage = new SceneObject("Stage");
        var camera = BuildCamera(stage.Transform);
        BuildIslands(stage.Transform);
        var figure = BuildFigure(stage.Transform);
        BuildRing(stage.Transform);
        BuildWindmills(stage.Transform);
        BuildTimeline(stage, figure, camera);

        var player = new SceneObject("CPIAnimationPlayer");
        // Inactive until the end of Build, so that activation finds the stage, the stop time and
        // the canvas ready.
        player.SetActive(false);
        var cpi = player.AddComponent<CPIAnimationPlayer>();
        cpi.m_gameObjects = new[] { stage };
        cpi.m_playStopTime = PLAY_STOP_TIME;

        CaptureSceneParts.BuildCanvas();
        player.SetActive(true);
    }

    static MeshRenderer Part(string name, PrimitiveKind kind, Color color, Vector3 position, Vector3 scale, Transform parent) =>
        ScenePart.Make(name, kind, color, position, scale, parent);

    static Transform BuildCamera(Transform stage)
    {
        var camObj = new SceneObject("Main Camera", stage) { Tag = "MainCamera" };
        // Matches the pose the Run track gives at z = 0, so the view does not jump when the
        // timeline takes over the camera. Change the offsets here and in BuildTimeline together.
        camObj.Transform.Position = CameraAt(0f);
        camObj.Transform.LookAt(new Vector3(0, 1.5f, 4f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Background = Sky;
        cam.FarClip = 120f;
        return camObj.Transform;
    }

    /// <summary>
    /// Keeps the camera 4.5 to the side, 6 up and 9 behind the figure: at the end of the run, z =
    /// 36, it stands at (4.5, 6, 27).
    /// </summary>
    static Vector3 CameraAt(float z) => new(4.5f, 6f, z - 9f);

    static void BuildIslands(Transform stage)
    {
        // The fixed seed puts the flowers on the same islands at each build; one draw per island
        // gives each a 60 percent chance.
        var rnd = new Random(4);
        for (int i = 0; i < 11; i++)
        {
            var island = new SceneObject("Island " + i, stage).Transform;
            // 36 / 9 puts the islands 4 units apart. Island 9 lies at the end of the run, z = 36,
            // and island 10 at z = 40 carries the row on beyond it.
            island.LocalPosition = new Vector3(0, 0, i * (RUN_LENGTH / 9f));
            Part("Grass", PrimitiveKind.Cylinder, i % 2 == 0 ? Grass : new Color(0.45f, 0.78f, 0.52f), new Vector3(0, -0.2f, 0), new Vector3(2.6f, 0.2f, 2.6f), island);
            Part("Soil", PrimitiveKind.Cylinder, Soil, new Vector3(0, -0.9f, 0), new Vector3(2.1f, 0.55f, 2.1f), island);
            if (rnd.NextDouble() < 0.6)
                Part("Flower", PrimitiveKind.Sphere, new Color(1f, 0.7f, 0.85f), new Vector3(0.8f, 0.1f, 0.5f), new Vector3(0.3f), island);
        }
    }

    /// <summary>The figure with a looping hop on its own animator: up and down with a squash on landing.</summary>
    static Transform BuildFigure(Transform stage)
    {
        var figure = new SceneObject("Figure", stage).Transform;
        // The hop clip animates this child while the timeline sets the parent's position. On a
        // single object the clip's constant X and Z of 0 would fight the forward movement.
        var body = new SceneObject("Body", figure).Transform;
        Part("Torso", PrimitiveKind.Capsule, Coral, Vector3.Zero, new Vector3(0.9f, 0.7f, 0.9f), body);
        foreach (float x in new[] { -0.17f, 0.17f })
        {
            Part("Eye", PrimitiveKind.Sphere, Color.White, new Vector3(x, 0.3f, 0.37f), new Vector3(0.2f), body);
            Part("Pupil", PrimitiveKind.Sphere, new Color(0.15f, 0.15f, 0.22f), new Vector3(x, 0.3f, 0.46f), new Vector3(0.09f), body);
        }
        Part("Pack", PrimitiveKind.Box, new Color(0.55f, 0.6f, 0.72f), new Vector3(0, 0.05f, -0.5f), new Vector3(0.6f, 0.7f, 0.3f), body);

        // Height goes from 0.7 to 2.6 at 0.4 s and back. The body is wide and flat (1.2 by 0.8) at
        // both ends of the loop, where it is lowest, and has its normal shape from 0.15 to 0.7 s.
        // First and last keys are equal, so the loop has no seam.
        var hop = new AnimationClip("Hop", 0.8f)
            .AnimatePosition("Body",
                AnimationCurve.Constant(0f, 0.8f, 0f),
                new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(0.4f, 2.6f), new Keyframe(0.8f, 0.7f)),
                AnimationCurve.Constant(0f, 0.8f, 0f))
            .AnimateScale("Body",
                new AnimationCurve(new Keyframe(0f, 1.2f), new Keyframe(0.15f, 1f), new Keyframe(0.7f, 1f), new Keyframe(0.8f, 1.2f)),
                new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(0.15f, 1f), new Keyframe(0.7f, 1f), new Keyframe(0.8f, 0.8f)),
                new AnimationCurve(new Keyframe(0f, 1.2f), new Keyframe(0.15f, 1f), new Keyframe(0.7f, 1f), new Keyframe(0.8f, 1.2f)));
        var animator = figure.SceneObject.AddComponent<Animator>();
        animator.GetLayer(0).AddState(hop, loop: true);
        return figure;
    }

    static void BuildRing(Transform stage)
    {
        var ringObj = new SceneObject("Goal", stage).Transform;
        // The ring stands at z = 38, two units beyond the point where the track leaves the figure.
        // Completion comes from the timeline marker, not from contact with the ring.
        ringObj.LocalPosition = new Vector3(0, 2.4f, RUN_LENGTH + 2f);
        var ring = Part("Ring", PrimitiveKind.Torus, Gold, Vector3.Zero, new Vector3(3f), ringObj);
        ring.SharedMaterial.Emission = new Color(0.15f, 0.1f, 0f);
        // A linear turn from 0 to 360 degrees ends in the pose it began with, so the loop runs on
        // at constant speed.
        var spin = new AnimationClip("Spin", 4f).AnimateEuler("Ring",
            AnimationCurve.Constant(0f, 4f, 0f), AnimationCurve.Linear(0f, 0f, 4f, 360f), AnimationCurve.Constant(0f, 4f, 0f));
        ringObj.SceneObject.AddComponent<Animator>().GetLayer(0).AddState(spin, loop: true);
    }

    static void BuildWindmills(Transform stage)
    {
        for (int i = 0; i < 4; i++)
        {
            var mill = new SceneObject("Windmill " + i, stage).Transform;
            // Alternates sides down the run: x = -7 at z = 6 and 24, x = 8 at z = 15 and 33.
            mill.LocalPosition = new Vector3(i % 2 == 0 ? -7f : 8f, 0, 6f + i * 9f);
            Part("Tower", PrimitiveKind.Cylinder, new Color(0.96f, 0.93f, 0.88f), new Vector3(0, 2f, 0), new Vector3(0.6f, 2f, 0.6f), mill);
            var blades = new SceneObject("Blades", mill).Transform;
            blades.LocalPosition = new Vector3(0, 4f, -0.4f);
            for (int k = 0; k < 4; k++)
            {
                // Each blade is offset along its own arm, so turning the arm by 0, 90, 180 or 270
                // degrees spreads the four blades around the hub.
                var arm = new SceneObject("Arm", blades).Transform;
                arm.LocalRotation = Rotation.Euler(0, 0, k * 90f);
                Part("Blade", PrimitiveKind.Box, k % 2 == 0 ? Coral : new Color(0.45f, 0.65f, 0.95f), new Vector3(0, 1.1f, 0), new Vector3(0.35f, 2f, 0.08f), arm);
            }
            // Odd windmills turn the other way. Either sign makes one whole turn per loop, which
            // hides the restart.
            var turn = new AnimationClip("Turn", 3f).AnimateEuler("Blades",
                AnimationCurve.Constant(0f, 3f, 0f), AnimationCurve.Constant(0f, 3f, 0f), AnimationCurve.Linear(0f, 0f, 3f, i % 2 == 0 ? 360f : -360f));
            mill.SceneObject.AddComponent<Animator>().GetLayer(0).AddState(turn, loop: true);
        }
    }

    /// <summary>The run forward: the figure and the camera move along the islands; the end completes the level.</summary>
    static void BuildTimeline(SceneObject stage, Transform figure, Transform camera)
    {
        var director = new SceneObject("Director", stage.Transform).AddComponent<TimelinePlayer>();
        // The figure moves in the stage's space and the camera in world space, which match while
        // the stage stays unmoved. The camera looks 4 units ahead of the figure at a fixed height,
        // so the hops do not shake the view.
        director.AddTrack("Run", 0, RUN_SECONDS, t =>
        {
            float z = t * RUN_LENGTH;
            figure.LocalPosition = new Vector3(0, 0, z);
            camera.Position = CameraAt(z);
            camera.LookAt(new Vector3(0, 1.5f, z + 4f));
        });
        // Placed at the track's end time, so the level completes as the run finishes.
        director.AddMarker(RUN_SECONDS, CPICompletedEvent.SendLevelCompleteEvent);
    }
}
