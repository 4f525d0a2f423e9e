using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Window;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// A round mesh is drawn in as many triangles as its size on the screen needs: all of them near the
/// camera, the coarsest version a few pixels across, as the software renderer pays for every triangle.
/// </summary>
public class MeshDetailWindowTests
{
    [SkippableFact]
    public void A_sphere_is_drawn_whole_near_the_camera_and_coarse_far_from_it()
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        var ball = MeshRenderer.Create("Ball", PrimitiveKind.Sphere, Color.Red);
        var sphere = PrimitiveMeshes.Get(PrimitiveKind.Sphere);
        var coarsest = sphere;
        while (coarsest.Coarser != null) coarsest = coarsest.Coarser;

        var window = new GameWindow(new WindowOptions { VSync = false, PresentEveryFrame = true });
        Assert.True(window.Open(loop));
        try
        {
            window.RunFrame();
            Assert.Equal(sphere.TriangleCount, window.LastTriangles);
            ball.Transform.Position = new Vector3(0f, 0f, 500f);
            window.RunFrame();
            Assert.Equal(coarsest.TriangleCount, window.LastTriangles);
            // Stretched to a long way across, it is drawn whole again however far.
            ball.Transform.LocalScale = new Vector3(300f, 300f, 300f);
            window.RunFrame();
            Assert.Equal(sphere.TriangleCount, window.LastTriangles);
            // Out of the camera's sight it is not drawn at all; at the edge it is.
            ball.Transform.LocalScale = Vector3.One;
            ball.Transform.Position = new Vector3(30f, 0f, 10f);
            window.RunFrame();
            Assert.Equal((0, 0), (window.LastDrawCalls, window.LastTriangles));
            ball.Transform.Position = new Vector3(15f * 540f / 960f * MathF.Tan(30f * MathF.PI / 180f) + 0.4f, 0f, 10f);
            window.RunFrame();
            Assert.Equal(1, window.LastDrawCalls);
        }
        finally
        {
            window.Close();
        }
    }
}
