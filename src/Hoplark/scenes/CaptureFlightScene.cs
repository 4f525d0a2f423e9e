/*
 * Builds a scene in which a timeline carries a figure along a weaving path through a row of rings
 * and completes the level at its end. Register hands Build to the scene manager, and Build sets up
 * rendering, then puts camera, clouds, rings, figure and timeline under one Stage object. PathAt
 * serves both the ring placement and the flight track, so the figure meets the ring centres. Small
 * loops run on each object's own animator, apart from the timeline. The animation player is
 * switched on last, once the canvas exists.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Hoplark.Scenes;

/// <summary>
/// A staged capture scene: the figure flies its jetpack through a line of golden rings above the clouds
/// while the finger is down; the last ring completes the level.
/// </summary>
public static class CaptureFlightScene
{
    public const string NAME = "CaptureFlight";
    public const float PLAY_STOP_TIME = 0.4f;
    public const double FLIGHT_SECONDS = 10.0;
    const int RINGS = 6;
    const float RING_SPACING = 8f;

    static readonly Color Sky = new(0.98f, 0.78f, 0.62f);
    static readonly Color Horizon = new(1f, 0.9f, 0.8f);
    static readonly Color Gold = new(1f, 0.8f, 0.25f);

    public static void Register(SceneManager scenes) => scenes.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Of(EngineLoop.Current);
        settings.AmbientColor = new Color(0.6f, 0.5f, 0.55f);
        settings.AmbientIntensity = 1f;
        settings.SkyHorizonColor = Horizon;
        settings.Fog = true;
        settings.FogColor = Horizon;
        settings.FogStart = 25f;
        settings.FogEnd = 70f;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotation.Euler(30f, 20f, 0f);
        sun.Color = new Color(1f, 0.88f, 0.75f);
        sun.Intensity = 0.7f;

        var stage = new SceneObject("Stage");
        var camObj = new SceneObject("Main Camera", stage.Transform) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 58f;
        cam.Background = Sky;
        cam.FarClip = 120f;
        var camera = camObj.Transform;

        BuildClouds(stage.Transform);
        BuildRings(stage.Transform);
        var figure = BuildFigure(stage.Transform);

        var director = new SceneObject("Director", stage.Transform).AddComponent<TimelinePlayer>();
        // Five gaps of 8 plus 6 give 46 units. The rings stand at z = 3, 11, 19, 27, 35 and 43, so
        // the flight starts 3 units before the first and ends 3 units after the last.
        float length = (RINGS - 1) * RING_SPACING + 6f;
        director.AddTrack("Flight", 0, FLIGHT_SECONDS, t =>
        {
            var at = PathAt(t * length);
            figure.LocalPosition = at;
            // The camera is placed in world space and the figure in the stage's space; the two
            // agree as long as the stage itself is not moved, turned or scaled.
            camera.Position = at + new Vector3(-3.5f, 2.2f, -8f);
            camera.LookAt(at + new Vector3(0f, 0.5f, 5f));
        });
        // The marker sits at the track's end time, so completion follows from the timeline's clock
        // and not from touching a ring.
        director.AddMarker(FLIGHT_SECONDS, CPICompletedEvent.SendLevelCompleteEvent);
        // Build gives the camera no position of its own; its pose comes from the Flight callback,
        // so the timeline is put at its start here.
        director.Seek(0);

        var player = new SceneObject("CPIAnimationPlayer");
        // Held inactive while its fields are filled and the canvas is built, so that the component
        // is activated with its stage, stop time and touch area in place.
        player.SetActive(false);
        var cpi = player.AddComponent<CPIAnimationPlayer>();
        cpi.m_gameObjects = new[] { stage };
        cpi.m_playStopTime = PLAY_STOP_TIME;

        CaptureSceneParts.BuildCanvas();
        player.SetActive(true);
    }

    // A gentle weave through the rings, which sit on the same path.
    static Vector3 PathAt(float z) => new(MathF.Sin(z * 0.25f) * 1.5f, 6f + MathF.Sin(z * 0.4f) * 1.2f, z);

    static MeshRenderer Part(string name, PrimitiveKind kind, Color color, Vector3 position, Vector3 scale, Transform parent) =>
        ScenePart.Make(name, kind, color, position, scale, parent);

    static void BuildClouds(Transform stage)
    {
        // The fixed seed repeats the same cloud layout on each build. Heights stay below 2.5,
        // under the path's lowest point of 6 - 1.2 = 4.8.
        var rnd = new Random(9);
        for (int i = 0; i < 16; i++)
        {
            var cloud = new SceneObject("Cloud " + i, stage).Transform;
            cloud.LocalPosition = new Vector3((float)(rnd.NextDouble() * 24 - 12), (float)(rnd.NextDouble() * 2.5), i * 4.5f - 4f);
            for (int k = 0; k < 3; k++)
            {
                var puff = Part("Puff", PrimitiveKind.Sphere, Color.White, new Vector3((k - 1) * 1.4f, k == 1 ? 0.5f : 0f, 0), new Vector3(k == 1 ? 2.6f : 1.9f), cloud);
                puff.SharedMaterial.Emission = new Color(0.3f, 0.25f, 0.25f);
            }
            // A position clip drives all three axes, so Y and Z are held at the cloud's random
            // placement while X moves out by 1.2 and back. Equal first and last keys keep the loop
            // free of a jump.
            var drift = new AnimationClip("Drift", 6f).AnimatePosition("",
                new AnimationCurve(new Keyframe(0f, cloud.LocalPosition.X), new Keyframe(3f, cloud.LocalPosition.X + 1.2f), new Keyframe(6f, cloud.LocalPosition.X)),
                AnimationCurve.Constant(0f, 6f, cloud.LocalPosition.Y),
                AnimationCurve.Constant(0f, 6f, cloud.LocalPosition.Z));
            cloud.SceneObject.AddComponent<Animator>().GetLayer(0).AddState(drift, loop: true);
        }
    }

    static void BuildRings(Transform stage)
    {
        for (int i = 0; i < RINGS; i++)
        {
            var holder = new SceneObject("Ring " + i, stage).Transform;
            holder.LocalPosition = PathAt(3f + i * RING_SPACING);
            // The child's name must match the one given to the Pulse clip below, and its scale of
            // 2.6 is the value at which that clip starts and ends.
            var ring = Part("Torus", PrimitiveKind.Torus, i == RINGS - 1 ? new Color(0.45f, 0.9f, 0.6f) : Gold, Vector3.Zero, new Vector3(2.6f), holder);
            ring.SharedMaterial.Emission = new Color(0.15f, 0.1f, 0f);
            var pulse = new AnimationClip("Pulse", 1.2f).AnimateUniformScale("Torus",
                new AnimationCurve(new Keyframe(0f, 2.6f), new Keyframe(0.6f, 2.9f), new Keyframe(1.2f, 2.6f)));
            holder.SceneObject.AddComponent<Animator>().GetLayer(0).AddState(pulse, loop: true);
        }
    }

    static Transform BuildFigure(Transform stage)
    {
        var figure = new SceneObject("Figure", stage).Transform;
        // The timeline moves the outer object and the Bob clip turns this inner one, so the two
        // motions do not overwrite each other.
        var body = new SceneObject("Body", figure).Transform;
        body.LocalRotation = Rotation.Euler(20f, 0f, 0f);
        Part("Torso", PrimitiveKind.Capsule, CaptureSceneParts.Coral, Vector3.Zero, new Vector3(0.9f, 0.7f, 0.9f), body);
        foreach (float x in new[] { -0.17f, 0.17f })
            Part("Eye", PrimitiveKind.Sphere, Color.White, new Vector3(x, 0.3f, 0.37f), new Vector3(0.2f), body);
        Part("Pack", PrimitiveKind.Box, new Color(0.55f, 0.6f, 0.72f), new Vector3(0, 0.05f, -0.5f), new Vector3(0.6f, 0.7f, 0.3f), body);

        var flame = new SceneObject("Jet", body).AddComponent<ParticleEmitter>();
        flame.Transform.LocalPosition = new Vector3(0, -0.55f, -0.5f);
        // Added to the body's 20 degree pitch this makes half a turn about X, so the jet points
        // straight down when the body has no roll.
        flame.Transform.LocalRotation = Rotation.Euler(160f, 0, 0);
        flame.RateOverTime = 50f;
        flame.StartLifetime = 0.4f;
        flame.StartSpeed = 2.4f;
        flame.StartSize = 0.7f;
        flame.EndSizeFactor = 0.3f;
        flame.ShapeAngle = 12f;
        flame.StartColor = new Color(1f, 0.92f, 0.5f);
        flame.StartColorB = new Color(1f, 0.6f, 0.3f);
        flame.EndColor = new Color(1f, 0.45f, 0.35f, 0f);
        flame.Seed = 3;

        // The clip writes all three angles, so the forward lean of 20 degrees is repeated as a
        // constant; without it the body would lose its tilt. The roll swings between -8 and 8
        // degrees once a second.
        var bob = new AnimationClip("Bob", 1f).AnimateEuler("Body",
            AnimationCurve.Constant(0f, 1f, 20f),
            AnimationCurve.Constant(0f, 1f, 0f),
            new AnimationCurve(new Keyframe(0f, -8f), new Keyframe(0.5f, 8f), new Keyframe(1f, -8f)));
        figure.SceneObject.AddComponent<Animator>().GetLayer(0).AddState(bob, loop: true);
        return figure;
    }
}
