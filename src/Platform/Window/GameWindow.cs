using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.Rendering.Drawing;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The desktop host: opens the window, runs an <see cref="EngineLoop"/> one frame per refresh and draws
/// it (cameras into their render textures, then the screen, then the UI). Closing the window, a SIGTERM or
/// SIGHUP, or reaching HOPLARK_EXIT_AFTER_FRAMES, closes the app as a phone does: focus lost and pause, then
/// the quit fan-out.
/// Nothing is drawn again that would come out the same: a camera draws into its render texture only when
/// what it sees changed (meshes that only creep, once they moved a screen pixel or came to rest; in steady
/// motion by small steps, at most twelve times a second), and a
/// frame whose picture would be the last one's is not drawn or presented
/// (the window keeps showing it; events are still polled and the frame rate still kept).
/// </summary>
public sealed class GameWindow : IDisplay
{
    // A render texture's meshes moving by less than this on the screen are not drawn again yet.
    const float SeenMotionPixels = 1f;
    // A picture in steady motion is drawn again at most this often a second, as drawn animation is: steps of a
    // pixel or two read as motion at that rate. Motion that starts, or leaps this many pixels, is drawn at once.
    const double SteadyMotionRate = 12;
    const float LeapPixels = 4f;

    readonly WindowOptions m_options;
    readonly RenderList m_list = new();
    readonly List<Camera> m_cameras = new();
    readonly FramePacer m_pacer = new();
    readonly ConditionalWeakTable<Camera, DrawnView> m_drawnViews = new();
    readonly HashSet<RenderTexture> m_drawnTargets = new();
    // Render textures a raw image shows where it can be seen, each with the most screen pixels it is shown at to one of its own.
    readonly Dictionary<RenderTexture, float> m_shownTargets = new();
    readonly List<Bounds> m_changed = new();
    // Under a camera that moved: the kept boxes, bent, where the camera now would have to see them (see RenderListSnapshot).
    readonly List<Bounds> m_carried = new();
    readonly List<RenderListSnapshot.Move> m_moves = new();
    readonly List<Rect> m_clips = new();
    // The render textures drawn into this frame, and where: the screen sends again only the pixels those reach.
    readonly Dictionary<RenderTexture, RedrawnTexels> m_redrawn = new();
    readonly List<Camera> m_screenCameras = new();
    readonly List<RenderList> m_screenLists = new();
    readonly PresentedFrame m_presented = new();
    SubBufferPresenter m_subBuffer;
    // The open window's renderer, read once: what is presented, and how, depends on whether it rasterises on the CPU.
    string m_renderer;
    ExposeWatch m_exposes;

    GpuResources m_gpu;
    LitShader m_shader;
    SceneDrawer m_scene;
    KeptWorld m_keptWorld;
    FontSet m_fonts;
    UIDrawer m_ui;
    FocusRelay m_focus;
    int m_frames;
    bool m_captureThisFrame;
    bool m_faulted;
    int m_drawFailures;
    int m_refreshRate;
    long m_refreshReadAt;
    bool m_refreshRead;
    Image? m_lastFrame;
    EngineLoop m_loop;
    IDisplay m_previousDisplay;
    Func<string, float, float, Vector2> m_previousMeasure;
    Input.IPointerSource m_previousSource;
    MousePointerSource m_mouse;

    public GameWindow(WindowOptions options = null) => m_options = options ?? WindowOptions.FromEnvironment();

    public WindowOptions Options => m_options;
    /// <summary>Frames run so far.</summary>
    public int Frames => m_frames;
    /// <summary>Items drawn by the cameras in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Mesh triangles drawn by the cameras in the last frame.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Runs before each frame, after the window's events: where pointer input is fed to the loop.</summary>
    public event Action<EngineLoop> FrameStarting;

    /// <summary>Draws last, over the UI: debugging overlays.</summary>
    public Action<EngineLoop> DrawOverlay { get; set; }

    /// <summary>UI elements drawn in the last frame.</summary>
    public int LastUIItems => m_ui?.LastItemCount ?? 0;

    /// <summary>Whether the last frame was drawn and presented (not when its picture was the one on the screen already).</summary>
    public bool LastFramePresented { get; private set; }

    /// <summary>Whether the last frame presented only the rectangle of the pictures that changed in it.</summary>
    public bool LastFramePartial { get; private set; }

    /// <summary>The window pixels (y down) the last frame presented, when it presented only part of the picture.</summary>
    public Rect LastFramePart { get; private set; }

    /// <summary>Frames drawn and presented so far.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>
    /// Whether the process ends once the window has closed. The window, what it holds on the GPU and its X
    /// connections are then left for the process's end to free at once, in place of one by one before it.
    /// </summary>
    public bool ProcessEndsOnClose { get; init; }

    /// <summary>
    /// Opens the window and runs the loop until it closes or quits: 0 on a clean exit, 1 when no window
    /// could open, 2 when a frame failed outside the components (logged; the quit fan-out still ran).
    /// </summary>
    public int Run(EngineLoop loop)
    {
        if (!Open(loop)) return 1;
        return RunOpen();
    }

    /// <summary>
    /// As <see cref="Run(EngineLoop)"/>, with the first scene's load: it runs on a thread of its own while the
    /// window opens (the two take about as long, and neither needs the other), and the window joins the loop
    /// once it has finished. The load must not draw; an exception from it closes the window and is thrown here.
    /// </summary>
    public int Run(EngineLoop loop, Action firstLoad)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(firstLoad);
        return Run(() =>
        {
            firstLoad();
            return loop;
        });
    }

    /// <summary>
    /// As <see cref="Run(EngineLoop, Action)"/>, with the loop itself made by <paramref name="start"/> on the load's
    /// thread too, so that the window opens from the start of the process; the window joins the loop it returns.
    /// </summary>
    public int Run(Func<EngineLoop> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (m_loop != null) throw new InvalidOperationException("The window is already open.");
        var load = Task.Factory.StartNew(() => start() ?? throw new InvalidOperationException("The first load made no loop."),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        bool opened = false;
        EngineLoop loop;
        try
        {
            opened = OpenWindow();
            // Made while the first scene may still be loading: they need the window alone.
            if (opened) PrepareFrames();
        }
        finally
        {
            // Waited for on every path, so a start-up half done is never cut off by the process's exit.
            try { loop = load.GetAwaiter().GetResult(); }
            catch
            {
                if (opened) ReleaseWindow();
                throw;
            }
        }
        if (!opened) return 1;
        // The window's thread runs the loop's frames: the loop is its own, wherever it was made.
        loop.MakeCurrent();
        Attach(loop);
        return RunOpen();
    }

    int RunOpen()
    {
        // A desktop asks a program to end with a signal (a log-out, a shutdown, kill): the window closes as
        // when its close button is pressed, so the quit fan-out writes the save data before the process ends.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, AskToClose);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, AskToClose);
        try
        {
            while (RunFrame()) { }
        }
        finally
        {
            Close();
        }
        return m_faulted ? 2 : 0;
    }

    volatile bool m_closeAsked;

    // A second signal ends the process at once, as without this handler: a frozen frame must not make it unkillable.
    void AskToClose(PosixSignalContext context)
    {
        if (m_closeAsked) return;
        context.Cancel = true;
        m_closeAsked = true;
    }

    /// <summary>Opens the window and attaches it to the loop; false (logged) when no window can open.</summary>
    public bool Open(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (m_loop != null) throw new InvalidOperationException("The window is already open.");
        if (!OpenWindow()) return false;
        PrepareFrames();
        Attach(loop);
        return true;
    }

    /// <summary>The window and what draws into it, without touching any loop; false (logged) when none can open.</summary>
    bool OpenWindow()
    {
        // The back end crashes the process when it finds no display, so look first.
        if (OperatingSystem.IsLinux() && !HasDisplay())
        {
            Log.Error("The game window could not open: no display (DISPLAY names no running X server). Run it on a desktop, or under xvfb-run.");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var faces = FontSet.Look();   // fontconfig answers while the window opens
        var flags = (ConfigFlags)0;
        if (m_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (m_options.VSync) flags |= ConfigFlags.VSyncHint;
        GlRenderer.LimitSoftwareThreads(m_options.SoftwareRendererThreads);
        OpenWithAntialias(flags);
        if (!Raylib.IsWindowReady())
        {
            // A running X server now and then turns a connection away for a moment (seen on a loaded machine).
            Log.Warning("The game window did not open; trying once more.");
            Thread.Sleep(250);
            OpenWithAntialias(flags);
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The game window could not open (no display?).");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);

        m_gpu = new GpuResources();
        m_shader = new LitShader();
        if (!m_shader.IsValid) Log.Warning("The lit shader did not compile; surfaces draw unlit.");
        m_scene = new SceneDrawer(m_gpu, m_shader);
        m_keptWorld = new KeptWorld(m_scene);
        m_fonts = new FontSet(faces);
        m_renderer = GlRenderer.Name();
        m_ui = new UIDrawer(m_gpu, m_fonts, GlRenderer.IsSoftware(m_renderer));
        return true;
    }

    /// <summary>What presenting frames needs from the open window, touching no loop.</summary>
    void PrepareFrames()
    {
        m_subBuffer = SubBufferPresenter.ForCurrentContext(m_renderer);
        // Where every presented pixel costs the CPU, a still picture is sent again only when the window lost pixels.
        if (m_subBuffer != null) m_exposes = ExposeWatch.ForThisProcess();
        m_presented.ToldOfLostPixels = m_exposes != null;
    }

    /// <summary>Joins the open window, its frames prepared, to the loop.</summary>
    void Attach(EngineLoop loop)
    {
        m_focus = new FocusRelay(loop);
        m_loop = loop;
        m_previousDisplay = loop.Display;
        m_previousMeasure = loop.UI.TextMeasure;
        m_previousSource = loop.Input.Source;
        loop.Display = this;
        loop.UI.TextMeasure = m_ui.Measure;
        if (loop.Input.Source == null) loop.Input.Source = m_mouse = new MousePointerSource();
        // Frames are paced here, drawn or not: the back end's own pacing waits only in frames it presents.
        Raylib.SetTargetFPS(0);
        m_presented.Invalidate();
    }

    /// <summary>
    /// Opens the back end's window, multisampled as the options ask. Left to itself, it opens plain first
    /// and reopens multisampled only when the driver turns out to draw on the GPU.
    /// </summary>
    void OpenWithAntialias(ConfigFlags flags)
    {
        var mode = m_options.Antialias;
        Raylib.SetConfigFlags(mode == AntialiasMode.On ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(m_options.Width, m_options.Height, m_options.Title);
        if (mode == AntialiasMode.On && !Raylib.IsWindowReady())
        {
            // Some drivers refuse a multisampled context; a window without antialiasing beats none.
            Log.Warning("The window could not open with antialiasing; trying without.");
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(m_options.Width, m_options.Height, m_options.Title);
        }
        if (mode != AntialiasMode.Auto || !Raylib.IsWindowReady()) return;
        var renderer = GlRenderer.Name();
        if (renderer == null || GlRenderer.IsSoftware(renderer))
        {
            Log.Info($"Drawing without antialiasing on the software renderer '{renderer ?? "unknown"}'.");
            return;
        }
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(m_options.Width, m_options.Height, m_options.Title);
        if (Raylib.IsWindowReady()) return;
        Log.Warning("The window could not open with antialiasing; trying without.");
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(m_options.Width, m_options.Height, m_options.Title);
    }

    /// <summary>Runs one frame; false once the window closed or the loop quit (the quit fan-out has run).</summary>
    public bool RunFrame()
    {
        var loop = m_loop ?? throw new InvalidOperationException("The window is not open.");
        try
        {
            if (Raylib.WindowShouldClose() || m_closeAsked)
            {
                m_focus.Close();
                return false;
            }
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool wasFocused = m_focus.Focused;
            m_focus.Sample(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
            // The click that brings the window back is not a tap on the game, as on a phone.
            if (!wasFocused && m_focus.Focused) m_mouse?.DiscardPending();
            // Shown again, resized or uncovered: the window's pixels may be gone, the whole picture is sent again.
            bool exposed = m_exposes?.Exposed() == true;
            if (wasFocused != m_focus.Focused || Raylib.IsWindowResized() || exposed) m_presented.Invalidate();
            FrameStarting?.Invoke(loop);

            // Every frame is kept while a screenshot is asked for: the loop may quit on any of them.
            m_captureThisFrame = m_options.ScreenshotPath != null;
            loop.Step();
            m_frames++;

            if (m_options.ExitAfterFrames > 0 && m_frames >= m_options.ExitAfterFrames)
            {
                m_focus.Close();
                return false;
            }
            return !loop.QuitRequested;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Game window");
            m_faulted = true;
            loop.Quit();
            return false;
        }
    }

    /// <summary>Writes the screenshot when asked for, detaches from the loop and closes the window.</summary>
    public void Close()
    {
        var loop = m_loop;
        if (loop == null) return;
        m_loop = null;
        WriteScreenshot();
        loop.Display = m_previousDisplay;
        loop.UI.TextMeasure = m_previousMeasure;
        loop.Input.Source = m_previousSource;
        if (ProcessEndsOnClose) return;
        m_mouse?.Dispose();
        m_mouse = null;
        ReleaseWindow();
    }

    void ReleaseWindow()
    {
        m_exposes?.Dispose();
        m_exposes = null;
        m_keptWorld.Dispose();
        m_ui.Dispose();
        m_fonts.Dispose();
        m_gpu.Dispose();
        m_shader.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>A Wayland display, a remote X display, or a local one a server listens on.</summary>
    static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return !string.IsNullOrEmpty(display) && XServerSocket.Listens(display);
    }

    void IDisplay.Draw(EngineLoop loop)
    {
        bool drawing = false;
        var frame = FrameKind.Whole;
        Rectangle part = default;
        try
        {
            frame = Prepare(loop, out part);
            if (frame != FrameKind.Unchanged)
            {
                Raylib.BeginDrawing();
                drawing = true;
                if (frame == FrameKind.Part) Raylib.BeginScissorMode((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height);
                try
                {
                    DrawScreen(loop, frame == FrameKind.Whole ? null : part);
                }
                finally
                {
                    if (frame == FrameKind.Part) Raylib.EndScissorMode();
                }
            }
        }
        catch (Exception e)
        {
            // A fault that repeats every frame is logged on its first frame and then once a minute or so.
            if (m_drawFailures++ % 3600 == 0) Log.Exception(e, $"Drawing a frame (failure {m_drawFailures})");
            m_presented.Invalidate();   // what the screen shows is not known now
            frame = FrameKind.Whole;
        }
        if (drawing && frame == FrameKind.Part)
        {
            // Only the rectangle is drawn right, and only it is sent; the rest of the window keeps its pixels.
            Rlgl.DrawRenderBatchActive();
            m_subBuffer.Present((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height, Raylib.GetScreenHeight());
            Raylib.PollInputEvents();
            PresentedFrames++;
        }
        else if (drawing)
        {
            if (m_captureThisFrame) Capture();
            Raylib.EndDrawing();
            PresentedFrames++;
        }
        else
        {
            Raylib.PollInputEvents();
        }
        LastFramePresented = drawing;
        LastFramePartial = drawing && frame == FrameKind.Part;
        LastFramePart = LastFramePartial ? new Rect(part.X, part.Y, part.Width, part.Height) : default;
        int fps = loop.Time.TargetFrameRate;
        // Unpaced frames wait for the display's swap; one that does not swap waits as long as a refresh.
        if (fps <= 0 && !drawing) fps = Math.Max(30, RefreshRate());
        m_pacer.Wait(fps);
    }

    /// <summary>
    /// The window's monitor's refresh rate, read again at most once a second: reading it asks the X server three
    /// questions, a few times the cost of a frame that draws nothing, and a window seldom changes monitors.
    /// </summary>
    int RefreshRate()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!m_refreshRead || now - m_refreshReadAt >= System.Diagnostics.Stopwatch.Frequency)
        {
            m_refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            m_refreshReadAt = now;
            m_refreshRead = true;
        }
        return m_refreshRate;
    }

    /// <summary>
    /// Draws into the render textures whose cameras see something new and takes the UI's list; answers
    /// whether the screen's picture changed (or is to be sent again anyway), and whether only in
    /// <paramref name="part"/> (window pixels, y down), the place of raw images whose pictures changed.
    /// </summary>
    FrameKind Prepare(EngineLoop loop, out Rectangle part)
    {
        part = default;
        m_gpu.DropReleased();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cams = RenderList.Cameras(loop, m_cameras);
        int calls = 0, triangles = 0;

        // Only a raw image shows a render texture: one that none shows where it can be seen is not drawn
        // into now (it is, from the view it then has, once it shows again).
        m_ui.Collect(loop);
        m_shownTargets.Clear();
        var items = m_ui.Items;
        for (int i = m_ui.First; i < items.Count; i++)
            if (items[i].Kind == Engine.UI.UIDrawKind.RawImage && items[i].Texture is RenderTexture shown && !PresentedUI.Hidden(items, i, h))
                m_shownTargets[shown] = MathF.Max(m_shownTargets.GetValueOrDefault(shown), ShownScale(items[i], shown));

        m_drawnTargets.Clear();
        m_redrawn.Clear();
        foreach (var cam in cams)
        {
            var rt = cam.TargetTexture;
            if (rt == null || !m_shownTargets.TryGetValue(rt, out float shownScale)) continue;
            var target = m_gpu.Target(rt, out bool made);
            m_list.Rebuild(loop, cam);
            var view = m_drawnViews.GetValue(cam, static _ => new DrawnView());
            bool moving = !view.LastFrame.Matches(m_list);
            bool wasMoving = view.Moving;
            // A first frame has none before it to move from.
            view.Moving = moving && view.Seen;
            view.Seen = true;
            view.LastFrame.Keep(m_list);
            // Holding this camera's last picture (no other camera drew into it since), the same but where something changed.
            m_changed.Clear();
            m_carried.Clear();
            m_moves.Clear();
            // The rectangles drawn again; none: the whole picture.
            m_clips.Clear();
            // Shown at another size, its meshes need another detail: drawn whole again.
            if (!made && !m_drawnTargets.Contains(rt) && view.DrawCount == rt.DrawCount && view.ShownScale == shownScale && view.Snapshot.FindChanges(m_list, m_changed, m_carried, m_moves, out bool onlyMoved))
            {
                if (m_changed.Count == 0) continue;
                // Still moving, and nowhere yet by a pixel of the screen: the eye sees no change. It is drawn once
                // something has moved that far, or has come to rest (every frame kept for a screenshot is exact);
                // in steady motion by small steps, no more often than the eye needs to see it move.
                if (onlyMoved && moving && !m_captureThisFrame)
                {
                    if (ScreenMotion.Under(cam, m_list.Bend, m_moves, rt.Width, rt.Height, shownScale, SeenMotionPixels)) continue;
                    if (wasMoving && loop.Time.UnscaledNow - view.DrawnAt < 1.0 / SteadyMotionRate
                        && ScreenMotion.Under(cam, m_list.Bend, m_moves, rt.Width, rt.Height, shownScale, LeapPixels)) continue;
                }
                // Parts that only moved are drawn again each in its own rectangle, where they were and are (two limbs
                // swinging apart leave the body between them be); anything else in one rectangle round all it changed.
                bool known = onlyMoved && ScreenBounds.OfMoves(cam, m_list.Bend, m_moves, rt.Width, rt.Height, m_clips);
                if (!known && ScreenBounds.Of(cam, m_list.Bend, m_changed, m_carried, rt.Width, rt.Height) is { } all)
                {
                    known = true;
                    if (all.Width > 0f) m_clips.Add(all);
                }
                if (known && m_clips.Count == 0) { view.Snapshot.Keep(m_list); continue; }   // changed out of sight
                float area = 0f;
                foreach (var r in m_clips) area += r.Width * r.Height;
                if (ScreenBounds.IsMostOf(area, rt.Width, rt.Height)) m_clips.Clear();
            }
            Raylib.BeginTextureMode(target);
            if (m_clips.Count == 0) DrawTargetPart(cam, rt, null, shownScale, ref calls, ref triangles);
            else if (m_clips.Count > 1 && SceneDrawer.AllOpaque(m_list)) DrawTargetParts(cam, rt, m_clips, shownScale, ref calls, ref triangles);
            else foreach (var c in m_clips)
            {
                // The rest of the picture is what it was: only the rectangle is cleared and drawn again.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
                DrawTargetPart(cam, rt, c, shownScale, ref calls, ref triangles);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
            Raylib.EndTextureMode();
            rt.DrawCount++;
            var texels = m_clips.Count == 0 ? new Rect(0, 0, rt.Width, rt.Height) : m_clips[0];
            for (int i = 1; i < m_clips.Count; i++) texels = ScreenBounds.Union(texels, m_clips[i]);
            if (m_redrawn.TryGetValue(rt, out var before)) texels = ScreenBounds.Union(before.Texels, texels);
            m_redrawn[rt] = new RedrawnTexels(texels, before.Draws + 1);
            view.DrawCount = rt.DrawCount;
            view.DrawnAt = loop.Time.UnscaledNow;
            view.ShownScale = shownScale;
            view.Snapshot.Keep(m_list);
            m_drawnTargets.Add(rt);
        }
        LastDrawCalls = calls;
        LastTriangles = triangles;

        m_screenCameras.Clear();
        // An opaque full-screen UI element hides the whole screen pass: the world and the sky are not drawn under it.
        if (!m_ui.CoversScreen)
        {
            foreach (var cam in cams)
                if (cam.TargetTexture == null) m_screenCameras.Add(cam);
            while (m_screenLists.Count < m_screenCameras.Count) m_screenLists.Add(new RenderList());
            for (int i = 0; i < m_screenCameras.Count; i++) m_screenLists[i].Rebuild(loop, m_screenCameras[i]);
        }
        if (m_options.PresentEveryFrame || m_captureThisFrame || DrawOverlay != null) return FrameKind.Whole;
        return m_presented.Compare(loop, m_ui, m_screenCameras, m_screenLists, w, h, m_subBuffer != null, out part, m_redrawn);
    }

    /// <summary>Screen pixels to one of the texture's, across the axis the raw image shows it largest on.</summary>
    static float ShownScale(in Engine.UI.UIDrawItem item, RenderTexture texture)
    {
        float x = item.Size.X / MathF.Max(1e-6f, texture.Width * MathF.Abs(item.Uv.Width));
        float y = item.Size.Y / MathF.Max(1e-6f, texture.Height * MathF.Abs(item.Uv.Height));
        return MathF.Max(x, y);
    }

    /// <summary>Draws the screen pass and the UI, and keeps what they showed: the whole window, or only the part inside <paramref name="clip"/>.</summary>
    void DrawScreen(EngineLoop loop, Rectangle? clip)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int calls = LastDrawCalls, triangles = LastTriangles;
        var horizon = RenderSettings.Of(loop).SkyHorizonColor;
        bool keptWorld = false;
        if (!m_ui.CoversScreen)
        {
            Camera first = m_screenCameras.Count > 0 ? m_screenCameras[0] : null;
            var sky = first?.Background ?? Color.Black;
            // A camera standing still: its picture is kept, and only what moves in it is drawn again.
            keptWorld = m_screenCameras.Count == 1 && m_keptWorld.Update(m_screenLists[0], sky, horizon, w, h, m_ui.Occluders);
            if (keptWorld)
            {
                calls += m_keptWorld.DrawCalls;
                triangles += m_keptWorld.Triangles;
            }
            else DrawScreenPass(sky, horizon, first, w, h, ref calls, ref triangles);
        }
        LastDrawCalls = calls;
        LastTriangles = triangles;

        // The kept world goes on the screen with the UI, which may keep it together with its own unchanged elements.
        m_ui.Draw(clip, keptWorld ? m_keptWorld : null);
        DrawOverlay?.Invoke(loop);

        m_presented.Keep(m_ui, m_screenCameras, m_screenLists, horizon, w, h, whole: clip == null);
    }

    /// <summary>Clears the camera's target, or the part <paramref name="clip"/> of it, and draws the camera's list there.</summary>
    void DrawTargetPart(Camera cam, RenderTexture rt, Rect? clip, float shownScale, ref int calls, ref int triangles)
    {
        Raylib.ClearBackground(GpuResources.ToBytes(cam.Background));
        DrawList(rt, clip, shownScale, ref calls, ref triangles);
    }

    /// <summary>
    /// Clears each of the rectangles, then draws the camera's list once inside the rectangle round them all: the
    /// pixels between them keep what they showed, as the list is drawn again over its own picture there
    /// (see <see cref="SceneDrawer.AllOpaque"/>), and each mesh is sent once in place of once a rectangle. A mesh
    /// that reaches none of them, only between them, is not sent at all.
    /// </summary>
    void DrawTargetParts(Camera cam, RenderTexture rt, List<Rect> clips, float shownScale, ref int calls, ref int triangles)
    {
        var background = GpuResources.ToBytes(cam.Background);
        var all = clips[0];
        Rlgl.EnableScissorTest();
        foreach (var c in clips)
        {
            Rlgl.Scissor((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
            Raylib.ClearBackground(background);
            all = ScreenBounds.Union(all, c);
        }
        Rlgl.Scissor((int)all.X, (int)all.Y, (int)all.Width, (int)all.Height);
        DrawList(rt, all, shownScale, ref calls, ref triangles, clips);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>The camera's list drawn into its whole target, only inside <paramref name="clip"/> where one is given (and of it, only what reaches the cleared <paramref name="parts"/>).</summary>
    void DrawList(RenderTexture rt, Rect? clip, float shownScale, ref int calls, ref int triangles, List<Rect> parts = null)
    {
        m_scene.Draw(m_list, rt.Width, rt.Height, new Rect(0, 0, rt.Width, rt.Height), clip, shownScale, parts);
        calls += m_scene.DrawCalls;
        triangles += m_scene.Triangles;
    }

    /// <summary>The screen cameras' pass straight onto the screen, not shaded under the UI's opaque panels.</summary>
    void DrawScreenPass(Color sky, Color? horizon, Camera first, int w, int h, ref int calls, ref int triangles)
    {
        var skyHorizon = first != null ? horizon : null;
        SceneDrawer.Clear(sky, skyHorizon);
        SceneDrawer.MaskOut(m_ui.Occluders);
        // Not painted under the panels either.
        if (skyHorizon is { } skyEdge) SceneDrawer.DrawSky(w, h, sky, skyEdge);

        for (int i = 0; i < m_screenCameras.Count; i++)
        {
            var vp = m_screenCameras[i].Viewport;
            var pixels = new Rect(vp.X * w, vp.Y * h, vp.Width * w, vp.Height * h);
            m_scene.Draw(m_screenLists[i], w, h, pixels);
            calls += m_scene.DrawCalls;
            triangles += m_scene.Triangles;
        }
    }

    /// <summary>The view a camera last drew into its render texture, the texture's draw count right after, and the scale it was shown at.</summary>
    sealed class DrawnView
    {
        public readonly RenderListSnapshot Snapshot = new();
        // What the camera saw in the frame before, drawn or not: whether anything is still moving.
        public readonly RenderListSnapshot LastFrame = new();
        public int DrawCount = -1;
        public float ShownScale;
        // Whether the view changed from the frame before, as of the last frame it was seen in; and when it was last drawn (unscaled seconds).
        public bool Moving;
        public bool Seen;
        public double DrawnAt = double.NegativeInfinity;
    }

    /// <summary>Keeps a copy of the frame just drawn; only the newest is kept.</summary>
    void Capture()
    {
        if (m_lastFrame is { } old) Raylib.UnloadImage(old);
        m_lastFrame = Raylib.LoadImageFromScreen();
    }

    void WriteScreenshot()
    {
        if (m_options.ScreenshotPath == null || m_lastFrame is not { } image) return;
        try
        {
            var dir = Path.GetDirectoryName(m_options.ScreenshotPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, m_options.ScreenshotPath)) Log.Info($"Screenshot written: {m_options.ScreenshotPath}");
            else Log.Error($"The screenshot could not be written to {m_options.ScreenshotPath}.");
        }
        catch (Exception e)
        {
            Log.Exception(e, "Writing the screenshot");
        }
        finally
        {
            Raylib.UnloadImage(image);
            m_lastFrame = null;
        }
    }

    /// <summary>The GPU picture of a render texture (for the UI's raw images), if drawn into yet.</summary>
    internal bool TryGetRenderTexture(RenderTexture rt, out RenderTexture2D gpu)
    {
        gpu = default;
        return m_gpu != null && m_gpu.TryGetTarget(rt, out gpu);
    }

    internal GpuResources Gpu => m_gpu;

    /// <summary>The surface shader, for its variants' switch and counter.</summary>
    internal LitShader Shader => m_shader;

    /// <summary>The still camera's kept picture, for its counters.</summary>
    internal KeptWorld KeptWorld => m_keptWorld;

    /// <summary>The UI's drawer, for its counters.</summary>
    internal UIDrawer UI => m_ui;
}
