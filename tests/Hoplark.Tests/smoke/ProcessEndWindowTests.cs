using Engine;
using Engine.Window;
using Raylib_cs;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// A window the process ends after leaves itself and what it holds for the process's end to free, while all that
/// a close owes the game still happens first: the pause and the quit fan-out, the screenshot, the loop detached.
/// </summary>
public class ProcessEndWindowTests
{
    sealed class Lifecycle : Component
    {
        public bool Paused, Quit;
        protected internal override void OnApplicationPause(bool paused) => Paused |= paused;
        protected internal override void OnApplicationQuit() => Quit = true;
    }

    [SkippableFact]
    public void The_close_does_all_it_owes_the_game_and_leaves_the_window_to_the_process_end()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var shot = Path.Combine(Path.GetTempPath(), $"hoplark-process-end-{Guid.NewGuid():N}.png");
        EngineLoop made = null;
        Lifecycle heard = null;
        var window = new GameWindow(new WindowOptions { VSync = false, ExitAfterFrames = 2, ScreenshotPath = shot }) { ProcessEndsOnClose = true };
        try
        {
            int code = window.Run(() =>
            {
                made = new EngineLoop(new ManualClock());
                made.Scenes.Register("First", _ => heard = new SceneObject("Lifecycle").AddComponent<Lifecycle>());
                made.Scenes.Load("First");
                return made;
            });

            Assert.Equal(0, code);
            Assert.True(heard.Paused);
            Assert.True(heard.Quit);
            Assert.True(File.Exists(shot) && new FileInfo(shot).Length > 0);
            Assert.Null(made.Display);
            Assert.True(Raylib.IsWindowReady(), "The window was closed, though the process's end frees it.");
        }
        finally
        {
            // This process goes on to other tests: the window is closed here, as the process's end would.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            File.Delete(shot);
        }
    }
}
