using Engine;
using Engine.Window;

namespace Platform.Tests.Rendering;

public class WindowHostTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");
        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
    }

    [Fact]
    public void Window_focus_reaches_components_as_a_phone_sends_it()
    {
        var loop = new EngineLoop(new ManualClock());
        var rec = new SceneObject("r").AddComponent<Recorder>();
        var relay = new FocusRelay(loop);

        relay.Sample(true);            // already focused: nothing
        relay.Sample(false);
        relay.Sample(false);           // unchanged: nothing
        relay.Sample(true);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], rec.Calls);
        Assert.True(loop.HasFocus);
        Assert.False(loop.IsPaused);
    }

    [Theory]
    [InlineData("30", "shot.png", 30, true)]
    [InlineData(" 5 ", "out/a.PNG", 5, true)]
    [InlineData("0", "shot.jpg", 0, false)]      // not a positive count; not a PNG name
    [InlineData("ten", "", 0, false)]
    [InlineData(null, null, 0, false)]
    public void Exit_and_screenshot_knobs(string frames, string shot, int exitAfter, bool writesShot)
    {
        var o = WindowOptions.Parse(frames, shot);
        Assert.Equal(exitAfter, o.ExitAfterFrames);
        Assert.Equal(writesShot, o.ScreenshotPath != null);
        if (writesShot) Assert.True(Path.IsPathRooted(o.ScreenshotPath));
        Assert.Equal(("Hoplark", 540, 960, true), (o.Title, o.Width, o.Height, o.Resizable));
    }

    [Theory]
    [InlineData(null, AntialiasMode.Auto)]
    [InlineData(" OFF ", AntialiasMode.Off)]
    [InlineData("on", AntialiasMode.On)]
    [InlineData("4x", AntialiasMode.Auto)]     // not a mode: left to the renderer
    public void Antialias_knob(string text, AntialiasMode mode) => Assert.Equal(mode, WindowOptions.ParseAntialias(text));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_gpus_by_name(string name, bool software) => Assert.Equal(software, GlRenderer.IsSoftware(name));
}
