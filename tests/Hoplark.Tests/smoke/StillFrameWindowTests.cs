using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Drawing;
using Engine.UI;
using Engine.Window;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// A window whose picture does not change stops drawing it: a camera into a render texture draws again
/// only when what it sees changed, and a frame like the last presented one is not presented. What then
/// changes must be on the screen after the next frame, as the X server holds the window's pixels.
/// </summary>
public class StillFrameWindowTests
{
    const int HeroLayer = 8;

    [SkippableTheory]
    [InlineData("marker colour")]
    [InlineData("box moved")]
    [InlineData("box colour")]
    [InlineData("box texture")]
    [InlineData("box colour under a panel")]
    public void A_still_screen_stops_presenting_and_a_change_shows_on_the_next_frame(string change)
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var canvasObject = SceneObject.Create<RectTransform>("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        T Add<T>(string name, Vector2 at, Vector2 size) where T : Graphic, new()
        {
            var obj = SceneObject.Create<RectTransform>(name, canvasObject.Transform);
            var rt = (RectTransform)obj.Transform;
            rt.AnchoredPosition = at;
            rt.SizeDelta = size;
            return obj.AddComponent<T>();
        }
        Add<Image>("Backdrop", Vector2.Zero, new Vector2(540, 960)).Color = new Color(0.1f, 0.2f, 0.6f);
        var marker = Add<Image>("Marker", new Vector2(0, -200), new Vector2(100, 100));
        marker.Color = Color.Red;

        // A box seen by a camera of its own into a texture that a raw image shows, as the start screen's hero is.
        var texture = new RenderTexture(128, 128);
        var camObj = new SceneObject("PortraitCamera");
        camObj.Transform.Position = new Vector3(0, 0, -5);
        var cam = camObj.AddComponent<Camera>();
        cam.TargetTexture = texture;
        cam.Background = Color.Clear;
        cam.CullingMask = 1 << HeroLayer;
        var box = MeshRenderer.Create("Box", PrimitiveKind.Box, Color.Red);
        box.SceneObject.Layer = HeroLayer;
        box.Material.ShaderName = "Unlit";
        Add<RawImage>("Portrait", new Vector2(0, 200), new Vector2(200, 200)).Texture = texture;
        bool hidden = change.EndsWith("under a panel");
        if (hidden) Add<Image>("Panel", new Vector2(0, 200), new Vector2(300, 300)).Color = Color.White;

        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(loop));
        try
        {
            window.RunFrame();
            Assert.True(window.LastFramePresented);
            int draws = texture.DrawCount;
            // Nothing changes: the texture is not drawn again, and frames stop being presented
            // (all but one sent again now and then, lest a window covered a while ago stay blank).
            int presented = 0;
            for (int i = 0; i < 10; i++)
            {
                window.RunFrame();
                if (window.LastFramePresented) presented++;
            }
            Assert.Equal(draws, texture.DrawCount);
            Assert.InRange(presented, 0, 1);

            switch (change)
            {
                case "marker colour": marker.Color = Color.Green; break;
                case "box moved": box.Transform.Position = new Vector3(10, 0, 0); break;
                case "box colour":
                case "box colour under a panel": box.Material.Color = Color.Green; break;
                case "box texture": box.Material.MainTexture = Texture.Solid(Color.Black); break;
            }
            window.RunFrame();
            if (hidden)
            {
                // Nothing of the portrait can be seen: it is neither drawn again nor presented.
                Assert.Equal((false, draws), (window.LastFramePresented, texture.DrawCount));
                return;
            }
            Assert.True(window.LastFramePresented);
            Assert.Equal(change == "marker colour" ? draws : draws + 1, texture.DrawCount);
            // A software renderer sends only the picture's rectangle when nothing else changed.
            if (GlRenderer.IsSoftware(GlRenderer.Name())) Assert.Equal(change != "marker colour", window.LastFramePartial);

            var at = Raylib_cs.Raylib.GetWindowPosition();
            var (markerX, markerY) = ((int)at.X + 270, (int)at.Y + 680);
            var (boxX, boxY) = ((int)at.X + 270, (int)at.Y + 280);
            var blue = (26, 51, 153);
            Func<bool> shown = change switch
            {
                "marker colour" => () => ScreenPixel(markerX, markerY) == (0, 255, 0),
                "box moved" => () => ScreenPixel(boxX, boxY) == blue,
                "box colour" => () => ScreenPixel(boxX, boxY) == (0, 255, 0),
                _ => () => ScreenPixel(boxX, boxY) == (0, 0, 0),
            };
            // The X server may take a moment to take the presented pixels; no frame runs meanwhile.
            var watch = Stopwatch.StartNew();
            while (!shown() && watch.Elapsed.TotalSeconds < 5) Thread.Sleep(20);
            Assert.True(shown(), $"the change is not on the screen: marker {ScreenPixel(markerX, markerY)}, box {ScreenPixel(boxX, boxY)}");
            if (change != "marker colour") Assert.Equal((255, 0, 0), ScreenPixel(markerX, markerY));   // and what did not change stays
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableFact]
    public void A_picture_moving_by_less_than_a_pixel_is_drawn_again_once_it_moved_one_or_came_to_rest()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var (texture, box) = TurnedBoxPicture();

        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(loop));
        try
        {
            window.RunFrame();
            window.RunFrame();
            int draws = texture.DrawCount;

            // A nudge of a fifth of a pixel: not drawn while it might go on, drawn on the frame it is seen to rest.
            box.Transform.Position += new Vector3(0.006f, 0, 0);
            window.RunFrame();
            Assert.Equal(draws, texture.DrawCount);
            window.RunFrame();
            Assert.Equal(draws + 1, texture.DrawCount);
            Assert.True(window.LastFramePresented);

            // A steady creep of a fifth of a pixel a frame: drawn about every fifth frame, never a pixel behind.
            draws = texture.DrawCount;
            for (int i = 0; i < 20; i++)
            {
                box.Transform.Position += new Vector3(0.006f, 0.002f, 0);
                window.RunFrame();
            }
            Assert.InRange(texture.DrawCount - draws, 2, 10);

            // At rest, the picture is the one drawn afresh, and nothing is drawn after.
            AssertRestsAsDrawnAfresh(window, texture);

            // A move of a pixel or more shows on the next frame, as ever.
            draws = texture.DrawCount;
            box.Transform.Position += new Vector3(0.05f, 0, 0);
            window.RunFrame();
            Assert.Equal(draws + 1, texture.DrawCount);
        }
        finally
        {
            window.Close();
        }
    }

    // A second of steady motion at 60 frames a second, by so many screen pixels a frame: how often it is drawn.
    [SkippableTheory]
    [InlineData("the box", 0.5f, 10, 13)]     // small steps: at the steady rate, twelve a second, not the thirty a pixel's rule gives
    [InlineData("the box", 1.4f, 17, 21)]     // larger: each time it is four pixels behind, every third frame
    [InlineData("the box", 6f, 58, 60)]       // leaps: every frame
    [InlineData("the camera", 0.5f, 10, 13)]  // the camera moving the whole picture, alike
    [InlineData("the camera", 6f, 58, 60)]
    public void A_picture_in_steady_motion_is_drawn_at_the_rate_the_eye_needs_and_a_start_or_a_rest_at_once(string mover, float pixelsAFrame, int least, int most)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var (texture, box) = TurnedBoxPicture();
        float step = pixelsAFrame / (200f / (2f * 5f * MathF.Tan(MathF.PI / 6f)));
        var camera = SceneObject.FindFirstOfType<Camera>().Transform;
        // The box moves on the picture by so much, itself or the camera the other way.
        void Move(Vector3 by)
        {
            if (mover == "the camera") camera.Position -= by;
            else box.Transform.Position += by;
        }

        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(loop));
        try
        {
            window.RunFrame();
            window.RunFrame();

            // Setting off from rest: drawn on the first frame it moved a pixel.
            int draws = texture.DrawCount;
            Move(new Vector3(MathF.Max(step, 0.04f), 0, 0));
            window.RunFrame();
            Assert.Equal(draws + 1, texture.DrawCount);

            draws = texture.DrawCount;
            // Back and forth, turning every ten frames, so as not to leave the picture.
            for (int i = 0; i < 60; i++)
            {
                Move(new Vector3(i / 10 % 2 == 0 ? step : -step, 0, 0));
                window.RunFrame();
            }
            Assert.InRange(texture.DrawCount - draws, least, most);

            // Come to rest: drawn on the next frame, as the scene drawn afresh, and not again.
            AssertRestsAsDrawnAfresh(window, texture);

            // In steady motion again, a leap shows on the frame it is made.
            for (int i = 0; i < 10; i++)
            {
                Move(new Vector3(0, 0.0144f, 0));
                window.RunFrame();
            }
            draws = texture.DrawCount;
            Move(new Vector3(0, 0.2f, 0));
            window.RunFrame();
            Assert.Equal(draws + 1, texture.DrawCount);
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableFact]
    public void An_arm_raised_by_its_animation_and_held_comes_to_rest_as_the_picture_drawn_whole()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var texture = LitPicture(new Vector3(0, 0, -5), 128, 128, new Vector2(200, 200));
        var rig = new SceneObject("Rig");
        var animator = rig.AddComponent<Engine.Animation.Animator>();
        animator.UpdateMode = Engine.Animation.AnimatorUpdateMode.Manual;
        var arm = new SceneObject("Arm", rig.Transform).Transform;
        MeshRenderer.Create("Sleeve", PrimitiveKind.Capsule, Color.Red, arm).Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        // Raised about x a little under half a pixel a frame and tilted about z, its yaw left to the arm, as the hero's arms are; then held.
        animator.AddLayer().AddState(new Engine.Animation.AnimationClip("Raise", 1f).AnimateEuler("Arm",
            Engine.Animation.AnimationCurve.Linear(0, -140, 1, -150), null, Engine.Animation.AnimationCurve.Constant(0, 1, 40)));
        animator.Play("Raise", 0, 0f);

        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(loop));
        try
        {
            for (int i = 0; i < 24; i++)
            {
                animator.Advance(0.05f);
                window.RunFrame();
            }
            // Held since the clip's end: drawn once more, at rest, and then no more.
            for (int i = 0; i < 3; i++)
            {
                animator.Advance(0.05f);
                window.RunFrame();
            }
            var rested = Pixels(window, texture);
            int draws = texture.DrawCount;
            animator.Advance(0.05f);
            window.RunFrame();
            Assert.Equal(draws, texture.DrawCount);
            texture.Release();
            window.RunFrame();
            Assert.True(rested.AsSpan().SequenceEqual(Pixels(window, texture)), "the held arm's picture differs from the scene drawn afresh");
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableFact]
    public void A_ball_turning_is_judged_by_how_far_its_surface_moved_not_the_corners_of_its_box()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        // Shown at 200 pixels for 128 of its own: the ball's radius is about 17.5 screen pixels, its box's corners half as far out again.
        var texture = LitPicture(new Vector3(0, 0, -5), 128, 128, new Vector2(200, 200));
        var ball = MeshRenderer.Create("Ball", PrimitiveKind.Sphere, Color.Red);
        ball.Material.MainTexture = Texture.Checker(Color.White, Color.Blue);

        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(loop));
        try
        {
            window.RunFrame();
            window.RunFrame();
            float pixelsAtSurface = 200f / (2f * 5f * MathF.Tan(MathF.PI / 6f)) * 0.5f;
            float angle = 0f;
            void Turn(float pixels)
            {
                angle += pixels / pixelsAtSurface * 180f / MathF.PI;
                ball.Transform.Rotation = Rotation.Euler(0, 0, angle);
            }

            // Its surface moved 0.8 of a pixel, its box's corners more than one: not drawn while it might go on, drawn at rest.
            int draws = texture.DrawCount;
            Turn(0.8f);
            window.RunFrame();
            Assert.Equal(draws, texture.DrawCount);
            window.RunFrame();
            Assert.Equal(draws + 1, texture.DrawCount);

            // Its surface moved a pixel and more: drawn at once.
            Turn(1.2f);
            window.RunFrame();
            Assert.Equal(draws + 2, texture.DrawCount);
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableFact]
    public void The_idling_hero_of_the_start_screen_is_not_drawn_every_frame_and_a_change_shows_on_the_next()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        using var run = new Hoplark.Tests.Game.Run.RunHost();
        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(run.Loop));
        try
        {
            for (int i = 0; i < 20000 && run.Game.Find<StartScreen>() == null; i++) window.RunFrame();
            var start = run.Game.Find<StartScreen>();
            Assert.NotNull(start);
            for (int i = 0; i < 60; i++) window.RunFrame();
            var portrait = SceneObject.FindFirstOfType<HeroPortrait>().PortraitCamera.TargetTexture;

            // Idling, its limbs creep: drawn again only as they move a pixel or come to rest.
            int draws = portrait.DrawCount;
            for (int i = 0; i < 120; i++) window.RunFrame();
            Assert.InRange(portrait.DrawCount - draws, 1, 80);

            // The hero standing taller reaches the picture on the next frame.
            draws = portrait.DrawCount;
            SceneObject.FindFirstOfType<HeroPortrait>().Character.Transform.LocalScale *= 1.1f;
            window.RunFrame();
            Assert.Equal(draws + 1, portrait.DrawCount);
            Assert.True(window.LastFramePresented);

            // And so does a label.
            var best = start.SceneObject.Transform.Find("BestDistance").SceneObject.GetComponentsInChildren<Text>();
            best[^1].Value += "1";
            window.RunFrame();
            Assert.True(window.LastFramePresented);
            Assert.False(window.LastFramePartial);
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableFact]
    public void The_software_renderer_draws_on_no_more_threads_than_the_window_allows()
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        Skip.If(Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null, "The renderer's threads are set from outside.");
        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(new EngineLoop(new ManualClock())));
        try
        {
            window.RunFrame();
            Skip.IfNot(GlRenderer.Name()?.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) == true, "Not drawn by Mesa's CPU rasteriser.");
            int threads = Directory.GetDirectories("/proc/self/task").Count(t => File.ReadAllText(Path.Combine(t, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal));
            Assert.InRange(threads, 1, Math.Min(Environment.ProcessorCount, new WindowOptions().SoftwareRendererThreads));
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableTheory]
    [InlineData("a box moved")]
    [InlineData("two boxes apart moved")]
    [InlineData("two boxes apart moved, an opaque one between them")]
    [InlineData("two boxes apart moved, a see-through one between them")]
    [InlineData("two boxes apart moved, a textured one between them")]
    [InlineData("the camera moved")]
    public void A_render_texture_drawn_again_only_where_its_scene_changed_matches_one_drawn_whole(string change)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var texture = LitPicture(new Vector3(0, 0, -6), 160, 120, new Vector2(160, 120));
        var moving = MeshRenderer.Create("Moving", PrimitiveKind.Box, Color.Red);
        moving.Transform.Position = new Vector3(-1.2f, -0.5f, 0);
        moving.Transform.Rotation = Rotation.Euler(20, 35, 0);
        MeshRenderer.Create("Still", PrimitiveKind.Sphere, Color.Blue).Transform.Position = new Vector3(1.2f, 0.5f, 1);
        MeshRenderer.Create("Behind", PrimitiveKind.Box, Color.Green).Transform.LocalScale = new Vector3(6, 0.5f, 0.5f);
        var other = MeshRenderer.Create("Other", PrimitiveKind.Capsule, Color.White);
        other.Transform.Position = new Vector3(2.6f, -1.2f, 0.5f);
        other.Transform.Rotation = Rotation.Euler(0, 0, 30);
        // Between the two rectangles, where a list drawn once round them both goes over the picture it already
        // shows: a see-through surface blended there again, or a texel that may be see-through, would show twice;
        // an opaque one reaching neither rectangle is left out of that pass.
        if (change.Contains("between"))
        {
            var between = MeshRenderer.Create("Between", PrimitiveKind.Box, new Color(1f, 1f, 0f, change.Contains("opaque") ? 1f : 0.5f));
            between.Transform.Position = new Vector3(0.8f, -0.9f, -0.5f);
            between.Transform.LocalScale = new Vector3(0.8f, 0.4f, 0.4f);
            if (change.Contains("textured"))
            {
                between.Material.Color = Color.White;
                between.Material.MainTexture = Texture.Checker(new Color(1f, 1f, 0f, 0.5f), Color.Blue);
            }
        }

        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(loop));
        try
        {
            window.RunFrame();
            // Up and across: a rectangle placed upside down or too small leaves the old box behind. Two parts
            // apart are drawn each in its own rectangle; a camera's move moves everything on its picture.
            switch (change)
            {
                case "a box moved": moving.Transform.Position = new Vector3(-1.0f, -0.2f, 0); break;
                case "two boxes apart moved":
                case "two boxes apart moved, an opaque one between them":
                case "two boxes apart moved, a see-through one between them":
                case "two boxes apart moved, a textured one between them":
                    moving.Transform.Position = new Vector3(-1.0f, -0.2f, 0);
                    other.Transform.Rotation = Rotation.Euler(0, 10, 40);
                    break;
                case "the camera moved": SceneObject.FindFirstOfType<Camera>().Transform.Position += new Vector3(0.15f, 0.1f, 0); break;
            }
            window.RunFrame();
            var part = Pixels(window, texture);
            int draws = texture.DrawCount;
            texture.Release();   // made again and drawn whole on the next frame
            window.RunFrame();
            Assert.Equal(draws + 1, texture.DrawCount);
            Assert.True(part.AsSpan().SequenceEqual(Pixels(window, texture)), "the picture drawn again in part differs from the one drawn whole");
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableTheory]
    [InlineData("whole texture", 0f)]
    [InlineData("middle of the texture", 0f)]
    [InlineData("whole texture, turned", 30f)]
    public void A_picture_drawn_again_in_part_is_sent_only_where_it_changed_and_the_window_shows_what_a_whole_frame_would(string shows, float turned)
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var texture = LitPicture(new Vector3(0, 0, -6), 160, 120, new Vector2(320, 240));
        var picture = SceneObject.FindFirstOfType<RawImage>();
        if (shows.StartsWith("middle", StringComparison.Ordinal)) picture.UvRect = new Rect(0.25f, 0.2f, 0.5f, 0.6f);
        picture.Transform.LocalEulerAngles = new Vector3(0, 0, turned);
        ((RectTransform)picture.Transform).AnchoredPosition = new Vector2(40, 150);
        // A backdrop over the whole screen: nothing but the UI reaches it, and a frame may send only a rectangle.
        var backdrop = SceneObject.Create<RectTransform>("Backdrop", picture.Transform.Parent);
        backdrop.Transform.SetSiblingIndex(0);
        ((RectTransform)backdrop.Transform).SizeDelta = new Vector2(4000, 4000);
        backdrop.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.6f);
        var moving = MeshRenderer.Create("Moving", PrimitiveKind.Box, Color.Red);
        moving.Transform.Position = new Vector3(-0.6f, -0.3f, 0);
        moving.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        MeshRenderer.Create("Still", PrimitiveKind.Sphere, Color.White).Transform.Position = new Vector3(1.2f, 0.5f, 1);

        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(loop));
        try
        {
            Skip.IfNot(GlRenderer.IsSoftware(GlRenderer.Name()), "Only a software renderer sends a rectangle of the window.");
            window.RunFrame();
            window.RunFrame();
            var at = Raylib_cs.Raylib.GetWindowPosition();
            int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
            var before = SettledWindowPixels((int)at.X, (int)at.Y, w, h, null);

            // Up and across by a few pixels: only the box's pixels, before and now, are sent, not the whole picture.
            int draws = texture.DrawCount;
            moving.Transform.Position += new Vector3(0.08f, 0.05f, 0);
            window.RunFrame();
            Assert.Equal((draws + 1, true), (texture.DrawCount, window.LastFramePartial));
            var part = window.LastFramePart;
            Assert.InRange(part.Width * part.Height, 1f, 0.4f * 320 * 240);
            var sent = SettledWindowPixels((int)at.X, (int)at.Y, w, h, before);

            // The same picture sent whole: every pixel the change reached was in the rectangle.
            window.DrawOverlay = _ => { };
            window.RunFrame();
            Assert.Equal((draws + 1, false), (texture.DrawCount, window.LastFramePartial));
            var whole = SettledWindowPixels((int)at.X, (int)at.Y, w, h, null, sent);
            int differ = 0;
            for (int i = 0; i < whole.Length; i++) if (whole[i] != sent[i]) differ++;
            Assert.True(differ == 0, $"{differ} pixels of the window differ from the frame sent whole (rectangle {part})");
        }
        finally
        {
            window.Close();
        }
    }

    [SkippableFact]
    public void A_still_window_uncovered_by_another_is_sent_whole_on_the_next_frame_and_not_before()
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var canvasObject = SceneObject.Create<RectTransform>("Canvas");
        canvasObject.AddComponent<Canvas>();
        var backdrop = SceneObject.Create<RectTransform>("Backdrop", canvasObject.Transform);
        ((RectTransform)backdrop.Transform).SizeDelta = new Vector2(4000, 4000);
        backdrop.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.6f);

        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(loop));
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            Skip.IfNot(GlRenderer.IsSoftware(GlRenderer.Name()), "Only a software renderer is told when its window lost pixels.");
            window.RunFrame();
            var at = Raylib_cs.Raylib.GetWindowPosition();
            int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
            var shown = SettledWindowPixels((int)at.X, (int)at.Y, w, h, null);
            // Still: nothing is sent, however long (a frame runs as fast as it can here).
            int presented = window.PresentedFrames;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < 1) window.RunFrame();
            Assert.Equal(presented, window.PresentedFrames);

            // A window laid over a corner of it and taken away: the X server clears that corner and says so.
            var cover = XCreateSimpleWindow(display, XDefaultRootWindow(display), (int)at.X + 20, (int)at.Y + 20, 200, 150, 0, 0, 0xFFFFFF);
            XSetWindowAttributes attributes = default;
            attributes.OverrideRedirect = 1;
            XChangeWindowAttributes(display, cover, 1 << 9, ref attributes);
            XMapRaised(display, cover);
            XSync(display, false);
            XDestroyWindow(display, cover);
            XSync(display, false);
            // The server has sent the news by now (the sync above); it is read on the next frame.
            window.RunFrame();
            Assert.Equal((presented + 1, false), (window.PresentedFrames, window.LastFramePartial));
            var again = SettledWindowPixels((int)at.X, (int)at.Y, w, h, null, shown);
            Assert.True(again.AsSpan().SequenceEqual(shown), "the uncovered corner is not drawn again");
        }
        finally
        {
            XCloseDisplay(display);
            window.Close();
        }
    }

    /// <summary>
    /// The window's pixels once the X server holds still: changed from <paramref name="unlike"/> (when given)
    /// and equal to <paramref name="like"/> (when given, else the same twice running), or as they are after five seconds.
    /// </summary>
    static uint[] SettledWindowPixels(int x, int y, int w, int h, uint[] unlike, uint[] like = null)
    {
        var watch = Stopwatch.StartNew();
        var last = ScreenPixels(x, y, w, h);
        while (watch.Elapsed.TotalSeconds < 5)
        {
            Thread.Sleep(20);
            var now = ScreenPixels(x, y, w, h);
            bool changed = unlike == null || !now.AsSpan().SequenceEqual(unlike);
            if (changed && (like != null ? now.AsSpan().SequenceEqual(like) : now.AsSpan().SequenceEqual(last))) return now;
            last = now;
        }
        return last;
    }

    /// <summary>Lets the picture rest a frame, and holds that it is not drawn again after and is the scene drawn afresh.</summary>
    static void AssertRestsAsDrawnAfresh(GameWindow window, RenderTexture texture)
    {
        window.RunFrame();
        var rested = Pixels(window, texture);
        int draws = texture.DrawCount;
        window.RunFrame();
        Assert.Equal(draws, texture.DrawCount);
        texture.Release();
        window.RunFrame();
        Assert.True(rested.AsSpan().SequenceEqual(Pixels(window, texture)), "the picture at rest differs from the scene drawn afresh");
    }

    /// <summary>A turned box before a camera five units off, into a texture shown at 200 pixels for 128 of its own: a world unit is about 35 screen pixels at the box.</summary>
    static (RenderTexture texture, MeshRenderer box) TurnedBoxPicture()
    {
        var texture = LitPicture(new Vector3(0, 0, -5), 128, 128, new Vector2(200, 200));
        var box = MeshRenderer.Create("Box", PrimitiveKind.Box, Color.Red);
        box.Transform.Rotation = Rotation.Euler(20, 35, 0);
        return (texture, box);
    }

    /// <summary>A camera at <paramref name="eye"/> under a sun, into a texture that a raw image shows (a render texture nothing shows is not drawn into).</summary>
    static RenderTexture LitPicture(Vector3 eye, int width, int height, Vector2 shownAt)
    {
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = eye;
        var cam = camObj.AddComponent<Camera>();
        var texture = new RenderTexture(width, height);
        cam.TargetTexture = texture;
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(40, 30, 0);
        var canvasObject = SceneObject.Create<RectTransform>("Canvas");
        canvasObject.AddComponent<Canvas>();
        var shown = SceneObject.Create<RectTransform>("Picture", canvasObject.Transform);
        ((RectTransform)shown.Transform).SizeDelta = shownAt;
        shown.AddComponent<RawImage>().Texture = texture;
        return texture;
    }

    static unsafe byte[] Pixels(GameWindow window, RenderTexture texture)
    {
        Assert.True(window.TryGetRenderTexture(texture, out var gpu));
        var image = Raylib_cs.Raylib.LoadImageFromTexture(gpu.Texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, texture.Width * texture.Height * 4).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport(X11)] static extern nuint XGetPixel(nint image, int x, int y);
    [DllImport(X11)] static extern int XDestroyImage(nint image);
    [DllImport(X11)] static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
    [DllImport(X11)] static extern int XChangeWindowAttributes(nint display, nint window, nuint mask, ref XSetWindowAttributes attributes);
    [DllImport(X11)] static extern int XMapRaised(nint display, nint window);
    [DllImport(X11)] static extern int XDestroyWindow(nint display, nint window);
    [DllImport(X11)] static extern int XSync(nint display, bool discard);

    /// <summary>Xlib's window attributes, as laid out on a 64-bit system; only the override-redirect flag is set here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XSetWindowAttributes
    {
        public nint BackgroundPixmap;
        public nuint BackgroundPixel;
        public nint BorderPixmap;
        public nuint BorderPixel;
        public int BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint EventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Colormap, Cursor;
    }

    /// <summary>The pixel the X server shows at a point of the screen, as red, green and blue.</summary>
    static (int r, int g, int b) ScreenPixel(int x, int y)
    {
        uint p = ScreenPixels(x, y, 1, 1)[0];
        return ((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255);
    }

    /// <summary>The pixels the X server shows in a rectangle of the screen, row by row, as 0xRRGGBB.</summary>
    static uint[] ScreenPixels(int x, int y, int w, int h)
    {
        const int ZPixmap = 2;
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            var image = XGetImage(display, XDefaultRootWindow(display), x, y, (uint)w, (uint)h, nuint.MaxValue, ZPixmap);
            Assert.NotEqual(0, image);
            var pixels = new uint[w * h];
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                    pixels[row * w + col] = (uint)XGetPixel(image, col, row) & 0xFFFFFF;
            XDestroyImage(image);
            return pixels;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
