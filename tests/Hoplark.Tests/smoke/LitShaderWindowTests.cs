using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Drawing;
using Engine.Window;
using Raylib_cs;
using Color = Engine.Color;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// The lit shader's text for each GLSL version, textured and plain, shaded only or not, fogged or not, compiles, links and keeps every value it
/// is given: the desktop draws with 3.30 alone, so nothing else would show a fault in the ES 1.00 text.
/// </summary>
public class LitShaderWindowTests
{
    static readonly string[] Values =
        ["tint", "transparency", "lightDir", "lightColor", "ambient", "emission", "unlit", "fogColor", "fogRange", "bendAmount", "bendOrigin", "bendFalloff", "uvTransform"];

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_version_of_the_lit_shader_compiles_with_every_value_it_is_given(bool es2)
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(new EngineLoop(new ManualClock())));
        try
        {
            // Mesa compiles ES 1.00 in a desktop context; not every driver does.
            Skip.If(es2 && GlRenderer.Name()?.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) != true, "ES 1.00 is compiled only by Mesa's CPU rasteriser here.");
            // Every variant in one window: each compiles on its own.
            foreach (bool textured in new[] { true, false })
                foreach (bool shaded in new[] { true, false })
                foreach (bool fogged in new[] { true, false })
                {
                    var (vertex, fragment) = LitShader.Source(es2, textured, shaded, fogged);
                    var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
                    bool valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
                    string variant = $"{(textured ? "textured" : "plain")}{(shaded ? " shaded" : "")}{(fogged ? "" : " fogless")}";
                    try
                    {
                        Assert.True(valid, $"The {variant} shader did not compile or link.");
                        // A value the shader no longer reads is dropped by the compiler and reads -1; the plain variants
                        // read no texture, and so no place in it, the shaded ones neither unlit nor emission, and the fogless ones no fog.
                        foreach (var name in Values)
                        {
                            bool read = (textured || name != "uvTransform") && !(shaded && name is "unlit" or "emission") && (fogged || name is not ("fogColor" or "fogRange"));
                            Assert.True(read == Raylib.GetShaderLocation(shader, name) >= 0, $"'{name}' is {(read ? "not " : "")}read by the {variant} shader.");
                        }
                    }
                    finally
                    {
                        if (valid) Raylib.UnloadShader(shader);
                    }
                }
        }
        finally
        {
            window.Close();
        }
    }

    /// <summary>
    /// Surfaces lit without emission are drawn by the variant that leaves the unlit mix and the emission's sum out;
    /// the same surfaces with an emission too small to move any colour go through the whole shader. Over fog, a
    /// tinted ground and shapes whose facets catch the light at every angle, the two pictures must be the same to
    /// the last byte; a visible emission must change it, so the two draws really went different ways.
    /// </summary>
    [SkippableFact]
    public void The_shaded_variant_draws_the_same_bytes_as_the_whole_shader()
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var folder = Directory.CreateTempSubdirectory("hoplark-shaded-");
        try
        {
            var loop = new EngineLoop(new ManualClock());
            GroundScene.Build(loop, new Color(0.55f, 0.75f, 0.95f), null);
            var settings = RenderSettings.Of(loop);
            settings.Fog = true;
            settings.FogStart = 4f;
            settings.FogEnd = 24f;
            MeshRenderer.Create("Ball", PrimitiveKind.Sphere, new Color(0.2f, 0.4f, 0.9f)).Transform.Position = new Vector3(1.5f, 1f, 2f);
            MeshRenderer.Create("Pill", PrimitiveKind.Capsule, new Color(0.95f, 0.3f, 0.25f)).Transform.Position = new Vector3(-1.5f, 1f, 6f);
            var box = MeshRenderer.Create("Box", PrimitiveKind.Box, new Color(1f, 0.85f, 0.2f));
            box.Transform.Position = new Vector3(0.5f, 0.8f, 14f);
            box.Transform.Rotation = Rotation.Euler(20f, 35f, 10f);
            var renderers = SceneObject.FindAllOfType<MeshRenderer>();
            Assert.Equal(4, renderers.Count);

            byte[] Draw(string name, Color emission)
            {
                foreach (var r in renderers) r.Material.Emission = emission;
                string path = Path.Combine(folder.FullName, name + ".png");
                var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = path });
                Assert.True(window.Open(loop));
                try
                {
                    window.RunFrame();
                }
                finally
                {
                    window.Close();
                }
                return PngImage.Read(path).Pixels;
            }

            var shaded = Draw("shaded", new Color(0f, 0f, 0f));
            var whole = Draw("whole", new Color(1e-30f, 1e-30f, 1e-30f));
            var glowing = Draw("glowing", new Color(0.2f, 0.2f, 0.2f));
            Assert.Equal(shaded.Length, whole.Length);
            int differing = 0;
            for (int i = 0; i < shaded.Length; i++) if (shaded[i] != whole[i]) differing++;
            Assert.Equal(0, differing);
            Assert.NotEqual(shaded, glowing);
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Surfaces wholly nearer than the fog's start are drawn by the variant that leaves the fog out. With the fog
    /// starting amid the shapes (one nearer, one across it, one beyond, the ground through all of it), a turned
    /// camera and a bent world, the picture must be the same to the last byte as the one where every surface goes
    /// through the fog; a surface wrongly taken for near would lose its fog and show.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f)]
    [InlineData(0.004f)]
    public void Surfaces_nearer_than_the_fog_draw_the_same_bytes_without_it(float bend)
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var folder = Directory.CreateTempSubdirectory("hoplark-fogless-");
        try
        {
            var loop = new EngineLoop(new ManualClock());
            var cam = GroundScene.Build(loop, new Color(0.55f, 0.75f, 0.95f), null);
            var settings = RenderSettings.Of(loop);
            settings.Fog = true;
            // The camera stands 8 units behind the origin: the fog starts 5 units past it.
            settings.FogStart = 13f;
            settings.FogEnd = 24f;
            settings.SetVector(WorldBend.AmountName, new Vector4(bend, -bend, 0f, 0f));
            settings.SetFloat(WorldBend.FalloffName, 2f);
            cam.Transform.Rotation = Rotation.Euler(12f, 8f, 0f);
            MeshRenderer.Create("Near", PrimitiveKind.Sphere, new Color(0.2f, 0.4f, 0.9f)).Transform.Position = new Vector3(1.5f, 1f, 2f);
            var across = MeshRenderer.Create("Across", PrimitiveKind.Capsule, new Color(0.95f, 0.3f, 0.25f));
            across.Transform.Position = new Vector3(-1.5f, 1f, 5f);
            across.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
            across.Transform.LocalScale = new Vector3(1f, 4f, 1f);
            MeshRenderer.Create("Beyond", PrimitiveKind.Box, new Color(1f, 0.85f, 0.2f)).Transform.Position = new Vector3(0.5f, 0.8f, 14f);

            (byte[] pixels, int fogless) Draw(string name, bool variant)
            {
                string path = Path.Combine(folder.FullName, name + ".png");
                var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = path });
                Assert.True(window.Open(loop));
                int fogless;
                try
                {
                    window.Shader.UsesFoglessVariant = variant;
                    window.RunFrame();
                    fogless = window.Shader.FoglessSurfaces;
                }
                finally
                {
                    window.Close();
                }
                return (PngImage.Read(path).Pixels, fogless);
            }

            var (withVariant, fogless) = Draw("variant", true);
            var (whole, none) = Draw("whole", false);
            Assert.Equal(0, none);
            Assert.True(fogless > 0, "No surface was drawn without the fog.");
            Assert.Equal(withVariant.Length, whole.Length);
            int differing = 0;
            for (int i = 0; i < whole.Length; i++) if (withVariant[i] != whole[i]) differing++;
            Assert.Equal(0, differing);
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
