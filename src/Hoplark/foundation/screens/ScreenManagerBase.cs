using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.Utils;

namespace TLCore.UI;

/// <summary>
/// A stack of full-screen screens under one root canvas: the top is shown, the ones below are hidden,
/// and screens that leave the stack are destroyed at the end of the operation that removed them. The
/// game's stack and the SDK's second one are this, over their own screen types.
/// </summary>
public abstract class ScreenManagerBase<TManager, TScreen> : MonoSingleton<TManager>
    where TManager : ScreenManagerBase<TManager, TScreen>, new()
    where TScreen : BaseBehaviour
{
    public Canvas m_canvas;
    public CanvasScaler m_canvasScaler;
    public Stack<TScreen> m_screenStack = new();
    public List<TScreen> m_screensToDestory = new();

    protected override void Init() { }

    public void SetRootCanvas(Canvas canvas)
    {
        m_canvas = canvas;
        m_canvasScaler = canvas?.GetComponent<CanvasScaler>();
    }

    public Canvas GetCanvas() => m_canvas;

    public Vector2 GetCanvasRefResolution() => m_canvasScaler?.ReferenceResolution ?? Vector2.Zero;

    public Vector2 GetCanvasResolution() => m_canvas?.RectTransform?.Size ?? Vector2.Zero;

    /// <summary>
    /// The screen component of the template at the path, read from the template itself: no screen is made.
    /// None for a path without a screen template.
    /// </summary>
    public TScreen GetScreenModel(string screenName)
    {
        var loop = Loop;
        if (loop == null || !loop.Templates.Contains(screenName)) return null;
        return loop.Templates.GetModel<TScreen>(screenName);
    }

    public TScreen PushScreen(string screenName, bool pushBehind = false) => PushScreen(TemplateOf(screenName), pushBehind);

    public TScreen PushScreen(Template screen, bool pushBehind = false)
    {
        var instance = Create(screen);
        if (instance == null) return null;
        var previous = m_screenStack.Count > 0 ? m_screenStack.Peek() : null;
        m_screenStack.Push(instance);
        if (pushBehind && previous != null) instance.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        DoScreenSwap(previous);
        return instance;
    }

    public TScreen ReplaceScreen(string screenName, bool pushBehind = false) => ReplaceScreen(TemplateOf(screenName), pushBehind);

    public TScreen ReplaceScreen(Template screen, bool pushBehind = false)
    {
        var instance = Create(screen);
        if (instance == null) return null;
        var previous = m_screenStack.Count > 0 ? m_screenStack.Pop() : null;
        if (pushBehind && previous != null) instance.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        if (previous != null) m_screensToDestory.Add(previous);
        m_screenStack.Push(instance);
        DoScreenSwap(previous);
        return instance;
    }

    public TScreen ReplaceScreenAtStackLevel(string screenName, int stackLevel) => ReplaceScreenAtStackLevel(TemplateOf(screenName), stackLevel);

    public TScreen ReplaceScreenAtStackLevel(Template screen, int stackLevel)
    {
        var instance = Create(screen);
        if (instance == null) return null;
        var previous = m_screenStack.Count > 0 ? m_screenStack.Peek() : null;
        while (m_screenStack.Count > Math.Max(0, stackLevel)) m_screensToDestory.Add(m_screenStack.Pop());
        m_screenStack.Push(instance);
        DoScreenSwap(previous);
        return instance;
    }

    public TScreen ReplaceAllScreens(string screenName) => ReplaceScreenAtStackLevel(TemplateOf(screenName), 0);

    public TScreen ReplaceAllScreens(Template screen) => ReplaceScreenAtStackLevel(screen, 0);

    public void PopScreen()
    {
        if (m_screenStack.Count == 0) return;
        var previous = m_screenStack.Pop();
        m_screensToDestory.Add(previous);
        DoScreenSwap(previous);
    }

    public TScreen GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

    public Stack<TScreen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    // The swap hides the previous screen and never shows the new top, so whether a pop hands it the screen
    // now on top (the game's stack) or none (the SDK's) makes no difference, and it takes only the previous.
    void DoScreenSwap(TScreen previous)
    {
        if (previous != null && !previous.IsDestroyed) previous.SceneObject.SetActive(false);
        foreach (var screen in m_screensToDestory)
            if (screen != null && !screen.IsDestroyed) SceneObject.Destroy(screen.SceneObject);
        m_screensToDestory.Clear();
    }

    EngineLoop Loop => SceneObject?.Loop ?? EngineLoop.Current;

    Template TemplateOf(string screenName)
    {
        var loop = Loop;
        return loop != null && loop.Templates.Contains(screenName) ? new Template(screenName) : null;
    }

    // A template that makes no screen leaves the stack as it was; what it made is thrown away.
    TScreen Create(Template template)
    {
        if (template == null) return null;
        var obj = template.Instantiate(m_canvas?.Transform, false);
        if (obj == null) return null;
        var screen = obj.GetComponent<TScreen>();
        if (screen == null)
        {
            SceneObject.Destroy(obj);
            Log.Warning($"ScreenManager: template '{template.Path}' holds no screen.");
            return null;
        }
        obj.Transform.SetAsLastSibling();
        return screen;
    }
}
