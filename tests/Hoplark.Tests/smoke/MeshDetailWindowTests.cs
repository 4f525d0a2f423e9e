using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// A round mesh is drawn in as many triangles as its size on the screen needs: all of them near the
/// camera, the coarsest version a few pixels across, as the software renderer pays for every triangle.
/// </summary>
public class MeshDetailWindowTests
{
    static void NeedDisplay() =>
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");

    static int[] Levels(PrimitiveKind kind)
    {
        var counts = new List<int>();
        for (var m = PrimitiveMeshes.Get(kind); m != null; m = m.Coarser) counts.Add(m.TriangleCount);
        return counts.ToArray();
    }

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

    [SkippableFact]
    public void A_solid_mesh_with_see_through_texels_still_shows_what_is_under_them_and_an_untextured_one_covers_it()
    {
        NeedDisplay();
        var folder = Directory.CreateTempSubdirectory("hoplark-solid-");
        var shot = Path.Combine(folder.FullName, "frame.png");
        var loop = new EngineLoop(new ManualClock());
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.Background = new Color(0f, 0f, 1f);
        MeshRenderer Unlit(string name, float x, Texture texture)
        {
            var r = MeshRenderer.Create(name, PrimitiveKind.Box, Color.White);
            r.Transform.Position = new Vector3(x, 0f, 0f);
            r.Transform.LocalScale = new Vector3(1.2f, 4f, 0.1f);
            r.Material.ShaderName = "Unlit";
            r.Material.MainTexture = texture;
            return r;
        }
        // A solid material (alpha 1 throughout) whose texture is red in two cells of four and see-through in the others.
        Unlit("Cut", -1f, Texture.Checker(Color.Red, new Color(1f, 1f, 1f, 0f), 64, 2));
        Unlit("Plain", 1f, null).Material.Color = new Color(0f, 1f, 0f);

        var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = shot });
        Assert.True(window.Open(loop));
        try
        {
            for (int i = 0; i < 3; i++) window.RunFrame();
        }
        finally
        {
            window.Close();
        }
        var png = PngImage.Read(shot);
        folder.Delete(true);
        // The cut box's four cells, a unit above and below its middle on each side; the plain box's middle.
        float unit = 960f / (2f * 5f * MathF.Tan(30f * MathF.PI / 180f));
        var cells = new[] { (-1.3f, 1f), (-0.7f, 1f), (-1.3f, -1f), (-0.7f, -1f) }
            .Select(c => png.At((int)(270f + c.Item1 * unit), (int)(480f - c.Item2 * unit))).ToList();
        Assert.Equal(2, cells.Count(c => c == (255, 0, 0)));
        Assert.Equal(2, cells.Count(c => c == (0, 0, 255)));
        Assert.Equal((0, 255, 0), png.At((int)(270f + unit), 480));
    }

    [SkippableFact]
    public void A_render_texture_draws_its_meshes_as_fine_as_the_screen_shows_them()
    {
        NeedDisplay();
        var loop = new EngineLoop(new ManualClock());
        var canvas = SceneObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);   // one canvas unit a pixel
        RawImage Show(RenderTexture texture, float size)
        {
            var obj = SceneObject.Create<RectTransform>("Shown", canvas.Transform);
            ((RectTransform)obj.Transform).SizeDelta = new Vector2(size, size);
            var image = obj.AddComponent<RawImage>();
            image.Texture = texture;
            return image;
        }
        RenderTexture Portrait(int size, int layer)
        {
            var texture = new RenderTexture(size, size);
            var cam = new SceneObject("Camera" + layer).AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -4f);
            cam.TargetTexture = texture;
            cam.CullingMask = 1 << layer;
            MeshRenderer.Create("Ball" + layer, PrimitiveKind.Sphere, Color.Red).SceneObject.Layer = layer;
            return texture;
        }
        var large = Show(Portrait(512, 8), 512f);
        var small = Show(Portrait(128, 9), 128f);

        var window = new GameWindow(new WindowOptions { VSync = false, PresentEveryFrame = true });
        Assert.True(window.Open(loop));
        try
        {
            small.SceneObject.SetActive(false);
            window.RunFrame();
            int full = window.LastTriangles;
            // The large texture shown at a quarter of its size: the screen shows what the small one shows.
            ((RectTransform)large.Transform).SizeDelta = new Vector2(128f, 128f);
            window.RunFrame();
            int quarter = window.LastTriangles;
            large.SceneObject.SetActive(false);
            small.SceneObject.SetActive(true);
            window.RunFrame();
            Assert.Equal(quarter, window.LastTriangles);
            Assert.True(quarter < full, $"{quarter} triangles shown small, {full} shown whole");
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableFact]
    public void Round_parts_that_touch_on_one_parent_are_drawn_alike_and_apart_each_as_it_needs()
    {
        NeedDisplay();
        var loop = new EngineLoop(new ManualClock());
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -20f);
        var body = new SceneObject("Body").Transform;
        var capsule = MeshRenderer.Create("Torso", PrimitiveKind.Capsule, Color.Blue);
        var cylinder = MeshRenderer.Create("Belt", PrimitiveKind.Cylinder, Color.Red);
        capsule.Transform.SetParent(body, false);
        cylinder.Transform.SetParent(body, false);
        int[] capsules = Levels(PrimitiveKind.Capsule), cylinders = Levels(PrimitiveKind.Cylinder);
        (int capsule, int cylinder) Steps(int triangles) => Enumerable.Range(0, capsules.Length)
            .SelectMany(a => Enumerable.Range(0, cylinders.Length).Select(b => (a, b)))
            .Single(p => capsules[p.a] + cylinders[p.b] == triangles);

        var window = new GameWindow(new WindowOptions { VSync = false, PresentEveryFrame = true });
        Assert.True(window.Open(loop));
        try
        {
            // Apart, the cylinder (curved one way only) needs fewer facets than the capsule at the same size.
            cylinder.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            window.RunFrame();
            var (capsuleStep, cylinderStep) = Steps(window.LastTriangles);
            Assert.True(cylinderStep > capsuleStep, $"apart: capsule step {capsuleStep}, cylinder step {cylinderStep}");

            // Touching, as a belt round a torso: both at the capsule's step.
            cylinder.Transform.LocalPosition = Vector3.Zero;
            window.RunFrame();
            Assert.Equal(capsules[capsuleStep] + cylinders[capsuleStep], window.LastTriangles);

            // Touching but on two parents: each as it needs.
            cylinder.Transform.SetParent(null, true);
            cylinder.Transform.Position = new Vector3(0.001f, 0f, 0f);   // a change, so that the kept picture is drawn again there
            window.RunFrame();
            var (alone, beside) = Steps(window.LastTriangles);
            Assert.True(beside > alone, $"on two parents: capsule step {alone}, cylinder step {beside}");
        }
        finally
        {
            window.Close();
        }
    }
}
