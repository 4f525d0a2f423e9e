using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// A camera standing still keeps its picture and draws again only what moved in it (nothing of what moved
/// under an opaque panel): the frame must come out exactly as the whole scene drawn afresh would.
/// </summary>
public class KeptWorldWindowTests
{
    [SkippableTheory]
    [InlineData("moved in sight")]
    [InlineData("moved under the panel")]
    [InlineData("panel taken away after a move under it")]
    [InlineData("a line grows")]
    public void A_still_camera_s_kept_picture_equals_the_scene_drawn_afresh(string change)
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var folder = Directory.CreateTempSubdirectory("hoplark-kept-");
        try
        {
            var loop = new EngineLoop(new ManualClock());
            GroundScene.Build(loop, new Color(0.5f, 0.7f, 0.95f), new Color(0.9f, 0.95f, 1f));
            MeshRenderer.Create("Ball", PrimitiveKind.Sphere, Color.Blue).Transform.Position = new Vector3(2.5f, 1f, 2f);
            var mover = MeshRenderer.Create("Mover", PrimitiveKind.Capsule, Color.Red);
            mover.Transform.Position = new Vector3(-2f, 1f, 0f);
            // A line counts as changed every frame (its points are not kept): only where it is asked for.
            LineRenderer line = null;
            if (change == "a line grows")
            {
                line = new SceneObject("Line").AddComponent<LineRenderer>();
                line.SetPositions([new Vector3(-3f, 0.2f, 3f), new Vector3(-1f, 0.2f, 3f)]);
                line.StartWidth = line.EndWidth = 0.2f;
            }

            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
            var panelObj = SceneObject.Create<RectTransform>("Panel", canvas.Transform);
            var panelRect = (RectTransform)panelObj.Transform;
            panelRect.AnchoredPosition = new Vector2(150f, 0f);
            panelRect.SizeDelta = new Vector2(240f, 400f);
            panelObj.AddComponent<Image>().Color = Color.White;
            // Enough unchanging elements for the UI to keep them in one picture with the world under them.
            for (int i = 0; i < 9; i++)
            {
                var dot = SceneObject.Create<RectTransform>("Dot" + i, canvas.Transform);
                ((RectTransform)dot.Transform).AnchoredPosition = new Vector2(-240f + i * 30f, 420f);
                ((RectTransform)dot.Transform).SizeDelta = new Vector2(20f, 20f);
                dot.AddComponent<Image>().Color = new Color(i / 9f, 0.2f, 0.5f, 0.8f);
            }
            // Under the panel: right of the screen's middle, far enough to be small.
            var hidden = new Vector3(3.6f, 1f, 12f);

            string kept = Path.Combine(folder.FullName, "kept.png"), fresh = Path.Combine(folder.FullName, "fresh.png");
            var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = kept });
            Assert.True(window.Open(loop));
            int whole, parts;
            try
            {
                // Kept from the second frame that the camera stands still, the third of the window.
                for (int i = 0; i < 4; i++) window.RunFrame();
                (whole, parts) = (window.KeptWorld.Redraws, window.KeptWorld.PartRedraws);
                Assert.Equal(1, whole);
                switch (change)
                {
                    case "moved in sight": mover.Transform.Position = new Vector3(-1.5f, 1.5f, 0f); break;
                    case "moved under the panel":
                        mover.Transform.Position = hidden;
                        window.RunFrame();
                        parts = window.KeptWorld.PartRedraws;
                        mover.Transform.Position = hidden + new Vector3(0.1f, 0.3f, 0f);
                        break;
                    case "panel taken away after a move under it":
                        mover.Transform.Position = hidden;
                        window.RunFrame();
                        mover.Transform.Position = hidden + new Vector3(0.1f, 0.3f, 0f);
                        window.RunFrame();
                        panelObj.SetActive(false);
                        break;
                    case "a line grows": line.SetPositions([new Vector3(-3f, 0.2f, 3f), new Vector3(0f, 0.4f, 3f)]); break;
                }
                window.RunFrame();
                Assert.Equal(whole, window.KeptWorld.Redraws);
                // The UI keeps its elements over the world in one picture, but not over a world that changes every frame.
                Assert.Equal(line == null, window.UI.BackdropRedraws > 0);
                if (change == "moved under the panel") Assert.Equal(parts, window.KeptWorld.PartRedraws);
                else Assert.True(window.KeptWorld.PartRedraws > parts);
            }
            finally
            {
                window.Close();
            }

            // A new window draws its first frame straight, as nothing is kept yet.
            window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = fresh });
            Assert.True(window.Open(loop));
            try
            {
                window.RunFrame();
                Assert.Equal(0, window.KeptWorld.Redraws);
            }
            finally
            {
                window.Close();
            }

            // A texture and the window are rasterised the other way up, which may round a shade one step apart.
            var a = PngImage.Read(kept);
            var b = PngImage.Read(fresh);
            int worst = 0;
            for (int i = 0; i < a.Pixels.Length; i++) worst = Math.Max(worst, Math.Abs(a.Pixels[i] - b.Pixels[i]));
            Assert.InRange(worst, 0, 1);
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_camera_that_pauses_a_frame_between_moves_is_drawn_straight_and_kept_once_it_rests()
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var camera = GroundScene.Build(loop, new Color(0.5f, 0.7f, 0.95f), new Color(0.9f, 0.95f, 1f));
        MeshRenderer.Create("Ball", PrimitiveKind.Sphere, Color.Blue).Transform.Position = new Vector3(1f, 1f, 2f);
        // Every frame drawn, as an unchanged one would otherwise not be.
        var window = new GameWindow(new WindowOptions { VSync = false, PresentEveryFrame = true });
        Assert.True(window.Open(loop));
        try
        {
            // Moved on every other frame, as a camera following a body on a physics step slower than the frames.
            for (int i = 0; i < 12; i++)
            {
                if (i % 2 == 1) camera.Transform.Position += new Vector3(0f, 0f, 0.05f);
                window.RunFrame();
            }
            Assert.Equal(0, window.KeptWorld.Redraws);
            // Held for two frames in a row: at rest, kept from the second.
            window.RunFrame();
            Assert.Equal(0, window.KeptWorld.Redraws);
            window.RunFrame();
            Assert.Equal(1, window.KeptWorld.Redraws);
            window.RunFrame();
            Assert.Equal(1, window.KeptWorld.Redraws);
        }
        finally
        {
            window.Close();
        }
    }
}
