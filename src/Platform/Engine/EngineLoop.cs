using System.Buffers;
using Engine.Audio;
using Engine.Input;
using Engine.Net;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine;

/// <summary>
/// One engine instance and its frame. A frame runs, in this order: the clock, input sampling and UI
/// pointer events, main-thread completions, scene loads, start calls, fixed physics steps (0.02 s of
/// scaled time each, by accumulator), every-frame calls, routines, tweens and audio, late calls,
/// deferred destruction, drawing, end-of-frame routines.
/// </summary>
public sealed class EngineLoop
{
    static readonly AsyncLocal<EngineLoop> s_current = new();
    static EngineLoop s_global;

    readonly List<Component> m_live = new();
    int m_liveVersion;
    // Copies of the live list for each frame call, each holding only the components that answer it.
    readonly LiveCopy m_updates = new(), m_lateUpdates = new(), m_fixedUpdates = new();
    int m_snapshotVersion = -1;
    readonly List<Component> m_startQueue = new();
    readonly List<object> m_destroyQueue = new();
    readonly List<object> m_destroyWork = new();
    double m_lastClock;
    double m_fixedAccumulator;
    int m_suspendActivation;
    // 0: no scene loaded yet; 1: the first focus notice is due; 2: sent.
    int m_firstFocus;
    double m_collectAt = -1;
    int m_collectsLeft;

    // A scene's start-up (its first layouts, the services' delayed first answers) is over by then.
    const double SettleSeconds = 3.0;
    // The runtime frees its compiler's cached scratch memory only at a collection two seconds or more after
    // the one that retired it; the native heap then keeps the pages until trimmed.
    const double RecollectSeconds = 2.5;

    /// <summary>The loop of this flow of execution (a test's), else the application's.</summary>
    public static EngineLoop Current => s_current.Value ?? s_global;

    public EngineLoop(IClockSource clock = null)
    {
        s_current.Value = this;
        Clock = clock ?? new RealClock();
        Time = new TimeState { Clock = Clock, ClockOrigin = Clock.Now };
        m_lastClock = Clock.Now;
        Routines = new RoutineRunner(Time);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Dispatcher = new MainThreadDispatcher();
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Audio = new AudioSystem(this);
        Tweens = new TweenRunner(this);
    }

    /// <summary>Makes this the loop of the whole process (the game's own), not only of this flow.</summary>
    public void MakeGlobal()
    {
        s_global = this;
        s_current.Value = this;
    }

    /// <summary>Makes this the loop of the calling flow again (tests that hop between loops).</summary>
    public void MakeCurrent() => s_current.Value = this;

    public IClockSource Clock { get; }
    public TimeState Time { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public UISystem UI { get; }
    public AudioSystem Audio { get; }
    public TweenRunner Tweens { get; }
    public IDisplay Display { get; set; }

    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>
    /// The application is in the background: frames only draw, and no game time, input, routine or
    /// completion runs until it returns, as a phone runs no frames for an app it sent away.
    /// </summary>
    public bool InBackground { get; set; }

    /// <summary>
    /// Whether the memory a newly loaded scene's start-up used is handed back to the system once the scene
    /// has settled: the collector's first budget is large, so that garbage would otherwise stay resident for
    /// minutes, and so would the compiler's scratch memory. Two full collections, then the native heap is
    /// trimmed. The game's own loop does; a test's need not pay for it.
    /// </summary>
    public bool CollectsAfterLoads { get; set; }

    /// <summary>Components that receive frame calls now.</summary>
    public int LiveComponentCount => m_live.Count;

    // ----- stepping -----

    /// <summary>One frame. On a manual clock the clock first moves by its frame length.</summary>
    public void Step()
    {
        if (Clock is ManualClock manual) manual.Advance(manual.FrameSeconds);
        RunFrame();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of clock time passed.</summary>
    public void StepSeconds(double seconds)
    {
        if (Clock is not ManualClock manual) throw new InvalidOperationException("StepSeconds needs a manual clock.");
        double end = manual.Now + seconds - 1e-9;
        while (manual.Now < end) Step();
    }

    /// <summary>Steps frames until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    void RunFrame()
    {
        double now = Clock.Now;
        float unscaled = (float)Math.Max(0, now - m_lastClock);
        m_lastClock = now;
        if (InBackground)
        {
            BackgroundFrame();
            return;
        }
        Time.m_unscaledDelta = unscaled;
        Time.m_frameDelta = Math.Min(unscaled, Time.MaximumDelta) * Time.Scale;
        Time.FrameCount++;
        Time.UnscaledNow += unscaled;
        Time.Now += Time.m_frameDelta;

        Input.BeginFrame();
        UI.ProcessPointer();
        Dispatcher.RunPending();
        Scenes.Tick();
        RunStarts();
        SendFirstFocus();

        m_fixedAccumulator += Time.m_frameDelta;
        double step = Time.FixedDelta;
        while (Time.Scale > 0f && m_fixedAccumulator >= step - 1e-7)
        {
            m_fixedAccumulator -= step;
            FixedStep();
        }
        if (m_fixedAccumulator < 0) m_fixedAccumulator = 0;

        RunStarts();
        CallLive(m_updates, static c => c.OnUpdate());
        Routines.RunFramePhase();
        Tweens.Tick();
        Audio.Tick();
        CallLive(m_lateUpdates, static c => c.OnLateUpdate());
        FlushDestroyQueue();
        Display?.Draw(this);
        Routines.RunEndOfFrame();
        FlushDestroyQueue();
        if (m_collectAt >= 0 && Time.UnscaledNow >= m_collectAt) CollectSettled();
    }

    void CollectSettled()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (--m_collectsLeft > 0)
        {
            m_collectAt = Time.UnscaledNow + RecollectSeconds;
            return;
        }
        m_collectAt = -1;
        NativeHeap.Trim();
    }

    void BackgroundFrame()
    {
        Time.m_unscaledDelta = 0f;
        Time.m_frameDelta = 0f;
        // Clicks heard while away are read and dropped, so none lands on the game when it returns.
        Input.BeginFrame();
        Input.Reset();
        if (m_firstFocus == 1) m_firstFocus = 2;   // the return from the background sends it
        Display?.Draw(this);
    }

    internal void SceneActivated()
    {
        if (!CollectsAfterLoads) return;
        m_collectAt = Time.UnscaledNow + SettleSeconds;
        m_collectsLeft = 2;
    }

    internal void FirstSceneLoaded()
    {
        if (m_firstFocus == 0) m_firstFocus = 1;
    }

    /// <summary>A phone tells an app it has focus once its first scene runs; a window says nothing until its focus changes.</summary>
    void SendFirstFocus()
    {
        if (m_firstFocus != 1) return;
        m_firstFocus = 2;
        NotifyFocus(true);
    }

    void FixedStep()
    {
        Time.m_inFixedStep = true;
        try
        {
            RunStarts();
            CallLive(m_fixedUpdates, static c => c.OnFixedUpdate());
            Physics.Step(Time.FixedDelta);
            Engine.Physics.Triggers2D.Of(this).Step();
            Time.FixedNow += Time.FixedDelta;
            Time.FixedStepCount++;
            Routines.RunAfterFixedStep();
        }
        finally
        {
            Time.m_inFixedStep = false;
        }
    }

    void RunStarts()
    {
        while (m_startQueue.Count > 0)
        {
            var batch = m_startQueue.ToArray();
            m_startQueue.Clear();
            foreach (var c in batch)
            {
                c.m_startQueued = false;
                if (!c.m_live || c.m_started) continue;
                c.m_started = true;
                Guard(c, static x => x.OnStart());
            }
        }
    }

    /// <summary>
    /// Calls every live component that answers this frame call, in the live list's order; the list is copied only
    /// when it changed, so a steady frame allocates nothing. A component that does not override the call would only
    /// run the empty one, and most (renderers, UI elements, colliders) override none.
    /// </summary>
    void CallLive(LiveCopy copy, Action<Component> call)
    {
        if (m_snapshotVersion != m_liveVersion)
        {
            m_updates.Clear();
            m_lateUpdates.Clear();
            m_fixedUpdates.Clear();
            foreach (var live in m_live)
            {
                var calls = live.m_frameCalls;
                if (calls == FrameCalls.None) live.m_frameCalls = calls = FrameCallsOf(live) | FrameCalls.Known;
                if ((calls & FrameCalls.Update) != 0) m_updates.Add(live);
                if ((calls & FrameCalls.LateUpdate) != 0) m_lateUpdates.Add(live);
                if ((calls & FrameCalls.FixedUpdate) != 0) m_fixedUpdates.Add(live);
            }
            m_updates.Seal();
            m_lateUpdates.Seal();
            m_fixedUpdates.Seal();
            m_snapshotVersion = m_liveVersion;
        }
        var items = copy.Items;
        int n = copy.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (!c.m_live) continue;
            Guard(c, call);
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameCalls> s_frameCalls = new();

    /// <summary>Which frame calls a kind of component overrides, found once for each kind from the one at hand.</summary>
    static FrameCalls FrameCallsOf(Component c) => s_frameCalls.GetOrAdd(c.GetType(), static (_, c) =>
        (Overrides(c.OnUpdate) ? FrameCalls.Update : FrameCalls.None)
        | (Overrides(c.OnLateUpdate) ? FrameCalls.LateUpdate : FrameCalls.None)
        | (Overrides(c.OnFixedUpdate) ? FrameCalls.FixedUpdate : FrameCalls.None), c);

    // The call as the component's own class resolves it: the empty one is declared by Component.
    static bool Overrides(Action call) => call.Method.DeclaringType != typeof(Component);

    /// <summary>A copy of live components, reused; what it held beyond its new count is let go.</summary>
    sealed class LiveCopy
    {
        Component[] m_items = new Component[64];
        int m_count, m_held;

        public Component[] Items => m_items;
        public int Count => m_count;

        public void Clear() => m_count = 0;

        public void Add(Component c)
        {
            if (m_count == m_items.Length) Array.Resize(ref m_items, m_items.Length * 2);
            m_items[m_count++] = c;
        }

        public void Seal()
        {
            if (m_held > m_count) Array.Clear(m_items, m_count, m_held - m_count);
            m_held = m_count;
        }
    }

    static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c.ToString());
        }
    }

    // ----- activation -----

    internal void SuspendActivation() => m_suspendActivation++;
    internal void ResumeActivation() => m_suspendActivation--;

    internal void ActivateHierarchy(SceneObject obj)
    {
        if (m_suspendActivation > 0 || !obj.ActiveInHierarchy) return;
        Walk(obj);
    }

    void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.m_components;
        for (int i = 0; i < comps.Count; i++) ActivateComponent(comps[i]);
        if (obj.Transform.ChildCount == 0) return;
        ForEachChild(obj, static (loop, child) => loop.Walk(child));
    }

    // A component's wake, enable or disable may add, move or destroy children while they are walked, so the
    // walk goes over a copy; the copy is rented, so switching a kept object off and on again makes no garbage.
    void ForEachChild(SceneObject obj, Action<EngineLoop, SceneObject> visit)
    {
        var children = obj.Transform.Children;
        int count = children.Count;
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = children[i];
        try
        {
            for (int i = 0; i < count; i++) visit(this, copy[i].SceneObject);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Transform>.Shared.Return(copy);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (m_suspendActivation > 0 || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.m_awoken)
        {
            c.m_awoken = true;
            Guard(c, static x => x.OnWake());
        }
        if (c.Enabled && !c.m_live && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.m_live) return;
        c.m_live = true;
        if (c.UIPart == UIPart.Layout) UI.m_liveLayoutGroups++;
        m_live.Add(c);
        m_liveVersion++;
        Guard(c, static x => x.OnEnabled());
        if (!c.m_started && !c.m_startQueued)
        {
            c.m_startQueued = true;
            m_startQueue.Add(c);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.m_live) return;
        c.m_live = false;
        if (c.UIPart == UIPart.Layout) UI.m_liveLayoutGroups--;
        m_live.Remove(c);
        m_liveVersion++;
        c.StopAllRoutines();
        Guard(c, static x => x.OnDisabled());
    }

    internal void DeactivateHierarchy(SceneObject obj)
    {
        var comps = obj.m_components;
        for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        if (obj.Transform.ChildCount == 0) return;
        ForEachChild(obj, static (loop, child) => loop.DeactivateHierarchy(child));
    }

    // ----- destruction -----

    internal void QueueDestroy(object target) => m_destroyQueue.Add(target);

    void FlushDestroyQueue()
    {
        while (m_destroyQueue.Count > 0)
        {
            m_destroyWork.Clear();
            m_destroyWork.AddRange(m_destroyQueue);
            m_destroyQueue.Clear();
            foreach (var t in m_destroyWork)
            {
                if (t is SceneObject o) DestroyObjectNow(o);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DeactivateHierarchy(obj);
        DestroyTree(obj);
        obj.Transform.DetachForDestroy();
        obj.Scene?.RemoveRoot(obj);
    }

    void DestroyTree(SceneObject obj)
    {
        // Children go before their parents.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in obj.m_components.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.StopAllRoutines();
            if (c.m_awoken) Guard(c, static x => x.OnDestroyed());
            c.MarkDestroyed();
        }
        obj.MarkDestroyed();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        c.StopAllRoutines();
        if (c.m_awoken) Guard(c, static x => x.OnDestroyed());
        c.MarkDestroyed();
        c.SceneObject.RemoveComponent(c);
    }

    // ----- application notices -----

    /// <summary>The application gained or lost focus: every live component hears it.</summary>
    public void NotifyFocus(bool focused)
    {
        HasFocus = focused;
        Broadcast(c => c.OnApplicationFocus(focused));
    }

    /// <summary>The application was sent to the background (true) or brought back (false).</summary>
    public void NotifyPause(bool paused)
    {
        IsPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused));
    }

    public void NotifyLowMemory() => Broadcast(static c => c.OnLowMemory());

    /// <summary>Runs the quit fan-out once and asks the host to stop.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Broadcast(static c => c.OnApplicationQuit());
        QuitRequested = true;
    }

    void Broadcast(Action<Component> call)
    {
        foreach (var c in m_live.ToArray())
            if (c.m_live) Guard(c, call);
    }
}
