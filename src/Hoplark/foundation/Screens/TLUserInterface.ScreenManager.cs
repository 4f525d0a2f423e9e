/*
 * Keeps a stack of screens instantiated from the engine loop's templates under one root canvas.
 * The methods that add a screen create it first, so a failed creation returns null and leaves the
 * stack as it was. They then edit the stack and finish in DoScreenSwap, which hides the screen
 * that was on top and destroys those queued in m_screensToDestory. SetRootCanvas belongs before
 * the first push, because Create parents new screens to m_canvas.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.Utils;

namespace TLUserInterface;

/// <summary>
/// The SDK's second screen stack, of the same design as the game's; the system reads only its canvas.
/// Its pop hands no new screen to the swap.
/// </summary>
public sealed class ScreenManager : MonoSingleton<ScreenManager>
{
    public Canvas m_canvas;
    public CanvasScaler m_canvasScaler;
    public Stack<Screen> m_screenStack = new();
    /// <summary>
    /// Filled by the replace and pop methods and emptied by DoScreenSwap within the same call, so
    /// it is empty between calls.
    /// </summary>
    public List<Screen> m_screensToDestory = new();

    protected override void Init() { }

    public void SetRootCanvas(Canvas canvas)
    {
        m_canvas = canvas;
        m_canvasScaler = canvas?.GetComponent<CanvasScaler>();
    }

    public Canvas GetCanvas() => m_canvas;
    /// <summary>
    /// Zero stands for "no canvas or no scaler yet", so callers must not divide by it unchecked.
    /// </summary>
    public Vector2 GetCanvasRefResolution() => m_canvasScaler?.ReferenceResolution ?? Vector2.Zero;
    public Vector2 GetCanvasResolution() => m_canvas?.RectTransform?.Size ?? Vector2.Zero;

    public Screen PushScreen(string screenDir, bool pushBehind = false)
    {
        var instance = Create(screenDir);
        if (instance == null) return null;
        var previous = m_screenStack.Count > 0 ? m_screenStack.Peek() : null;
        m_screenStack.Push(instance);
        if (pushBehind && previous != null) instance.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        DoScreenSwap(previous);
        return instance;
    }

    public Screen ReplaceScreen(string screenDir, bool pushBehind = false)
    {
        var instance = Create(screenDir);
        if (instance == null) return null;
        var previous = m_screenStack.Count > 0 ? m_screenStack.Pop() : null;
        if (pushBehind && previous != null) instance.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        if (previous != null) m_screensToDestory.Add(previous);
        m_screenStack.Push(instance);
        DoScreenSwap(previous);
        return instance;
    }

    public Screen ReplaceScreenAtStackLevel(string screenDir, int stackLevel)
    {
        var instance = Create(screenDir);
        if (instance == null) return null;
        // Read before the loop pops anything, because DoScreenSwap still has to hide the old top.
        // With three screens and stackLevel 1, two are popped and the new one makes the count 2; a
        // negative level counts as 0.
        var previous = m_screenStack.Count > 0 ? m_screenStack.Peek() : null;
        while (m_screenStack.Count > Math.Max(0, stackLevel)) m_screensToDestory.Add(m_screenStack.Pop());
        m_screenStack.Push(instance);
        DoScreenSwap(previous);
        return instance;
    }

    public Screen ReplaceAllScreens(string screenDir) => ReplaceScreenAtStackLevel(screenDir, 0);

    public void PopScreen()
    {
        if (m_screenStack.Count == 0) return;
        var previous = m_screenStack.Pop();
        m_screensToDestory.Add(previous);
        DoScreenSwap(previous);
    }

    public Screen GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;
    public Stack<Screen> GetScreenStack() => m_screenStack;
    public int GetScreenStackCount() => m_screenStack.Count;

    void DoScreenSwap(Screen previous)
    {
        // A screen may have been destroyed elsewhere while it was still on the stack, so both
        // steps test IsDestroyed before touching its object.
        if (previous != null && !previous.IsDestroyed) previous.SceneObject.SetActive(false);
        foreach (var screen in m_screensToDestory)
            if (screen != null && !screen.IsDestroyed) SceneObject.Destroy(screen.SceneObject);
        m_screensToDestory.Clear();
    }

    Screen Create(string screenDir)
    {
        var loop = SceneObject?.Loop ?? EngineLoop.Current;
        if (loop == null || !loop.Templates.Contains(screenDir)) return null;
        var obj = loop.Templates.Instantiate(screenDir, m_canvas?.Transform, false);
        var screen = obj?.GetComponent<Screen>();
        // A template without a Screen component is no use to the stack; its instance is destroyed
        // so that nothing stays under the canvas.
        if (screen == null)
        {
            if (obj != null) SceneObject.Destroy(obj);
            return null;
        }
        obj.Transform.SetAsLastSibling();
        return screen;
    }
}
