/*
 * Creates screens from templates and keeps them on a stack under the root canvas. The push and
 * replace methods follow one path: Create makes the instance, the stack is changed, and
 * DoScreenSwap hides the previous top and destroys whatever was queued in m_screensToDestory.
 * Creation comes first, so an unknown template returns null with the stack untouched.
 * SetRootCanvas should run before screens are made, because Create parents them to the canvas held
 * at that moment.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.Utils;

namespace UI;

/// <summary>
/// The stack of full-screen screens under one root canvas: the top is shown, the ones below are hidden,
/// and screens that leave the stack are destroyed at the end of the operation that removed them.
/// </summary>
public sealed class ScreenManager : MonoSingleton<ScreenManager>
{
    public Canvas m_canvas;
    public CanvasScaler m_canvasScaler;
    public Stack<Screen> m_screenStack = new();
    public List<Screen> m_screensToDestory = new();

    protected override void Init() { }

    /// <summary>
    /// A null canvas clears the scaler as well, and both resolution getters then return zero.
    /// </summary>
    public void SetRootCanvas(Canvas canvas)
    {
        m_canvas = canvas;
        m_canvasScaler = canvas?.GetComponent<CanvasScaler>();
    }

    public Canvas GetCanvas() => m_canvas;

    public Vector2 GetCanvasRefResolution() => m_canvasScaler?.ReferenceResolution ?? Vector2.Zero;

    public Vector2 GetCanvasResolution() => m_canvas?.RectTransform?.Size ?? Vector2.Zero;

    /// <summary>The screen component of the template at the path; none for a path without a screen template.</summary>
    public Screen GetScreenModel(string screenName)
    {
        var loop = SceneObject?.Loop ?? EngineLoop.Current;
        if (loop == null || !loop.Templates.Contains(screenName)) return null;
        return new Template(screenName).Instantiate<Screen>();
    }

    public Screen PushScreen(string screenName, bool pushBehind = false) => PushScreen(TemplateOf(screenName), pushBehind);

    public Screen PushScreen(Template screen, bool pushBehind = false)
    {
        var instance = Create(screen);
        if (instance == null) return null;
        var previous = m_screenStack.Count > 0 ? m_screenStack.Peek() : null;
        m_screenStack.Push(instance);
        // Create put the new screen last among its siblings; taking the previous screen's index
        // moves it behind that one.
        if (pushBehind && previous != null) instance.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        DoScreenSwap(previous, instance);
        return instance;
    }

    public Screen ReplaceScreen(string screenName, bool pushBehind = false) => ReplaceScreen(TemplateOf(screenName), pushBehind);

    public Screen ReplaceScreen(Template screen, bool pushBehind = false)
    {
        var instance = Create(screen);
        if (instance == null) return null;
        var previous = m_screenStack.Count > 0 ? m_screenStack.Pop() : null;
        if (pushBehind && previous != null) instance.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        // Queued rather than destroyed here, since DoScreenSwap still has to hide it.
        if (previous != null) m_screensToDestory.Add(previous);
        m_screenStack.Push(instance);
        DoScreenSwap(previous, instance);
        return instance;
    }

    public void ReplaceScreenAtStackLevel(string screenName, int stackLevel) => ReplaceScreenAtStackLevel(TemplateOf(screenName), stackLevel);

    /// <summary>
    /// Keeps the lowest stackLevel screens and puts the new one above them: with A, B, C and level
    /// 1, C and B are removed and the stack becomes A, new. A negative level counts as 0, and a
    /// level at or above the count removes nothing, so it acts as a push.
    /// </summary>
    public Screen ReplaceScreenAtStackLevel(Template screen, int stackLevel)
    {
        var instance = Create(screen);
        if (instance == null) return null;
        // Read before the loop pops it, so the screen that was on top is the one hidden.
        var previous = m_screenStack.Count > 0 ? m_screenStack.Peek() : null;
        while (m_screenStack.Count > Math.Max(0, stackLevel)) m_screensToDestory.Add(m_screenStack.Pop());
        m_screenStack.Push(instance);
        DoScreenSwap(previous, instance);
        return instance;
    }

    public Screen ReplaceAllScreens(string screenName) => ReplaceScreenAtStackLevel(TemplateOf(screenName), 0);

    public Screen ReplaceAllScreens(Template screen) => ReplaceScreenAtStackLevel(screen, 0);

    /// <summary>
    /// Does nothing on an empty stack; the last remaining screen can be popped too.
    /// </summary>
    public void PopScreen()
    {
        if (m_screenStack.Count == 0) return;
        var previous = m_screenStack.Pop();
        m_screensToDestory.Add(previous);
        DoScreenSwap(previous, GetCurrentScreen());
    }

    public Screen GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

    /// <summary>
    /// The stack itself, not a copy: changes made by a caller bypass the hiding and destroying done
    /// here.
    /// </summary>
    public Stack<Screen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    void DoScreenSwap(Screen previous, Screen next)
    {
        // A screen may have been destroyed elsewhere while on the stack, hence the check here and
        // in the loop.
        if (previous != null && !previous.IsDestroyed) previous.SceneObject.SetActive(false);
        foreach (var screen in m_screensToDestory)
            if (screen != null && !screen.IsDestroyed) SceneObject.Destroy(screen.SceneObject);
        // Emptied once handled, so the next swap doesn't go over the same screens again.
        m_screensToDestory.Clear();
    }

    Template TemplateOf(string screenName)
    {
        // Prefers the loop this manager's own scene object runs in, and falls back to the current
        // one.
        var loop = SceneObject?.Loop ?? EngineLoop.Current;
        return loop != null && loop.Templates.Contains(screenName) ? new Template(screenName) : null;
    }

    // A template that makes no screen leaves the stack as it was; what it made is thrown away.
    Screen Create(Template template)
    {
        if (template == null) return null;
        var obj = template.Instantiate(m_canvas?.Transform, false);
        if (obj == null) return null;
        var screen = obj.GetComponent<Screen>();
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
