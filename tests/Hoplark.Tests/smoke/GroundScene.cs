using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Hoplark.Tests.Smoke;

/// <summary>The window tests' small world: a camera a little above a wide green ground, looking down it, under a sun.</summary>
internal static class GroundScene
{
    public static Camera Build(EngineLoop loop, Color sky, Color? horizon)
    {
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0f, 2f, -8f);
        camObj.Transform.Rotation = Rotation.Euler(10f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.Background = sky;
        RenderSettings.Of(loop).SkyHorizonColor = horizon;
        new SceneObject("Sun").AddComponent<Light>();
        var ground = MeshRenderer.Create("Ground", PrimitiveKind.Box, new Color(0.4f, 0.7f, 0.3f));
        ground.Transform.LocalScale = new Vector3(30f, 0.2f, 30f);
        ground.Transform.Position = new Vector3(0f, -0.1f, 5f);
        return cam;
    }
}
