using Engine;
using Engine.Rendering.Drawing;
using Engine.Window;
using Raylib_cs;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// The lit shader's text for each GLSL version, textured and plain, compiles, links and keeps every value it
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
            // Both variants in one window: each compiles on its own.
            foreach (bool textured in new[] { true, false })
            {
                var (vertex, fragment) = LitShader.Source(es2, textured);
                var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
                bool valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
                try
                {
                    Assert.True(valid, $"The {(textured ? "textured" : "plain")} shader did not compile or link.");
                    // A value the shader no longer reads is dropped by the compiler and reads -1; the plain variant
                    // reads no texture, and so no place in it.
                    foreach (var name in Values)
                    {
                        bool read = textured || name != "uvTransform";
                        Assert.True(read == Raylib.GetShaderLocation(shader, name) >= 0, $"'{name}' is {(read ? "not " : "")}read by the {(textured ? "textured" : "plain")} shader.");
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
}
