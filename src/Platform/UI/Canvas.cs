using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas fills the screen: its rectangle is the screen's size in canvas
/// units (pixels divided by the scaler's factor) and its world space is screen pixels, so an element's
/// world position is where it shows on the screen. A nested canvas is an ordinary rectangle of its parent
/// tree, unless it overrides sorting, in which case it is drawn and hit-tested in its own place in the order.
/// </summary>
public sealed class Canvas : Component
{
    static int s_sequence;
    int m_lastWidth = -1, m_lastHeight = -1;
    float m_lastScale = -1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;
    /// <summary>The camera of a camera-mode canvas.</summary>
    public Camera WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100f;
    public string SortingLayerName { get; set; } = SortingLayers.DefaultName;
    /// <summary>Order inside the sorting layer: higher draws over lower.</summary>
    public int SortingOrder { get; set; }
    /// <summary>A nested canvas with its own layer and order instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    internal int Sequence { get; private set; }

    internal override UIPart UIPart => UIPart.Canvas;

    /// <summary>Raised after a root canvas was fitted to the screen again (enabled, resized or rescaled).</summary>
    public event Action Refitted;

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>The phone's portrait layout, in canvas units, that the game's screens are made for.</summary>
    public static readonly Vector2 PortraitLayout = new(540f, 960f);

    /// <summary>
    /// A canvas laid out in <see cref="PortraitLayout"/> and scaled so the whole layout fits the screen, at
    /// <paramref name="sortingOrder"/>.
    /// </summary>
    public static Canvas CreatePortrait(string name, Transform parent = null, int sortingOrder = 0)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.Expand;
        scaler.ReferenceResolution = PortraitLayout;
        return canvas;
    }

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var other = t.SceneObject.GetComponent<Canvas>();
                if (other != null && other.Enabled) c = other;
            }
            return c;
        }
    }

    /// <summary>Drawn as its own entry of the canvas order: a root, or a nested canvas overriding sorting.</summary>
    internal bool IsDrawRoot => IsRootCanvas || OverrideSorting;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScale(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => RectTransform?.Size ?? new Vector2(Screen.Width, Screen.Height);

    public int SortingLayerIndex => SceneObject.Loop.UI.SortingLayers.IndexOf(SortingLayerName);

    protected internal override void OnWake()
    {
        if (RectTransform == null) Log.Warning($"Canvas '{Name}' has no RectTransform: create it with SceneObject.Create<RectTransform>.");
    }

    protected internal override void OnEnabled()
    {
        Sequence = Interlocked.Increment(ref s_sequence);
        SceneObject.Loop.UI.Register(this);
        Refresh(force: true);
    }

    protected internal override void OnDisabled()
    {
        SceneObject.Loop.UI.Unregister(this);
        m_lastWidth = -1;
    }

    /// <summary>Fits a root canvas to the screen when the screen or the scale changed (or always when forced).</summary>
    internal void Refresh(bool force = false)
    {
        var rt = RectTransform;
        if (rt == null || !IsActiveAndEnabled) return;
        if (!IsRootCanvas)
        {
            rt.ReleaseFromCanvas();
            return;
        }
        int w = Screen.Width, h = Screen.Height;
        float scale = ScaleFactor;
        if (!force && w == m_lastWidth && h == m_lastHeight && scale == m_lastScale && rt.IsCanvasDriven) return;
        m_lastWidth = w;
        m_lastHeight = h;
        m_lastScale = scale;
        rt.ApplyCanvas(new Vector2(w / scale, h / scale), new Vector2(w / 2f, h / 2f), scale);
        try { Refitted?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"Canvas '{Name}' refit"); }
    }

    /// <summary>Screen pixels to a point in canvas units from the canvas's lower-left corner.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        var rt = RootCanvas.RectTransform;
        if (rt == null) return screen;
        var local = rt.InverseTransformPoint(new Vector3(screen, rt.Position.Z));
        var r = rt.Rect;
        return new Vector2(local.X - r.X, local.Y - r.Y);
    }

    /// <summary>A point in canvas units from the canvas's lower-left corner to screen pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        var rt = RootCanvas.RectTransform;
        if (rt == null) return canvasPoint;
        var r = rt.Rect;
        var w = rt.TransformPoint(new Vector3(canvasPoint.X + r.X, canvasPoint.Y + r.Y, 0));
        return new Vector2(w.X, w.Y);
    }
}
