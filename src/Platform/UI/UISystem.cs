using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The canvases of a loop: their order, their layout, what they draw and where the pointer lands.
/// Canvases draw in order of render mode (camera canvases, then overlays), sorting layer, sorting order,
/// then the order they were enabled in; inside a canvas, parents before children and earlier siblings
/// before later ones. What draws last is on top and takes a press first.
/// </summary>
public sealed class UISystem
{
    readonly EngineLoop m_loop;
    readonly List<Canvas> m_canvases = new();
    readonly List<Canvas> m_order = new();
    readonly List<Graphic> m_hitCandidates = new();
    List<SceneObject> m_hovered = new();
    List<SceneObject> m_hoverScratch = new();
    readonly List<IPointerEventReceiver> m_receiverScratch = new();
    readonly PointerEventData m_event = new();
    readonly Vector3[] m_corners = new Vector3[4];
    SceneObject m_pressed;
    SceneObject m_clickAtPress;
    SceneObject m_selected;
    // Kept by the loop as components go live and stop: with none, the layout walk would arrange nothing.
    internal int m_liveLayoutGroups;

    static readonly Comparison<Canvas> s_canvasOrder = CompareCanvases;

    internal UISystem(EngineLoop loop) => m_loop = loop;

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Measures text: (text without tags, font size, wrap width) to its size, in the same units. The renderer sets a real one.</summary>
    public Func<string, float, float, Vector2> TextMeasure { get; set; } = ApproximateMeasure;

    /// <summary>The selected control's object: set by a press on an interactable control, cleared by a press elsewhere.</summary>
    public SceneObject Selected
    {
        get => m_selected != null && m_selected.IsDestroyed ? null : m_selected;
        set => m_selected = value;
    }

    /// <summary>The element under the pointer as of this frame's pointer pass.</summary>
    public SceneObject PointerOver { get; private set; }

    /// <summary>True when the pointer is over an element that takes hits.</summary>
    public bool IsPointerOverUI => PointerOver != null;

    /// <summary>A rough measure for when no font is loaded: half the size per character, 1.2 sizes per line.</summary>
    public static Vector2 ApproximateMeasure(string text, float size, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float charW = size * 0.5f, widest = 0f;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            float w = line.Length * charW;
            if (wrapWidth > 0f && !float.IsInfinity(wrapWidth) && w > wrapWidth)
            {
                lines += (int)MathF.Ceiling(w / wrapWidth);
                widest = MathF.Max(widest, wrapWidth);
            }
            else
            {
                lines++;
                widest = MathF.Max(widest, w);
            }
        }
        return new Vector2(widest, lines * size * 1.2f);
    }

    internal void Register(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas)) m_canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => m_canvases.Remove(canvas);

    // ----- layout -----

    /// <summary>Fits root canvases to the screen and arranges layout groups, parents first. Runs every frame before the pointer pass.</summary>
    public void UpdateLayout()
    {
        // A canvas moved under another one stops filling the screen here.
        for (int i = 0; i < m_canvases.Count; i++) m_canvases[i].Refresh();
        if (m_liveLayoutGroups == 0) return;
        for (int i = 0; i < m_canvases.Count; i++)
            if (m_canvases[i].IsRootCanvas) ArrangeGroups(m_canvases[i].Transform);
    }

    static void ArrangeGroups(Transform t)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var group = new Parts(t.SceneObject).Layout;
        if (group != null && group.IsActiveAndEnabled) group.Arrange();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ArrangeGroups(children[i]);
    }

    /// <summary>Canvases that draw in their own turn, in drawing order (bottom first).</summary>
    public IReadOnlyList<Canvas> DrawOrder()
    {
        m_order.Clear();
        foreach (var c in m_canvases)
            if (c.IsActiveAndEnabled && c.RectTransform != null && c.IsDrawRoot) m_order.Add(c);
        m_order.Sort(s_canvasOrder);
        return m_order;
    }

    static int CompareCanvases(Canvas a, Canvas b)
    {
        int r = ModeRank(a).CompareTo(ModeRank(b));
        if (r != 0) return r;
        r = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (r != 0) return r;
        r = a.SortingOrder.CompareTo(b.SortingOrder);
        return r != 0 ? r : a.Sequence.CompareTo(b.Sequence);
    }

    static int ModeRank(Canvas c) => c.RootCanvas.RenderMode == CanvasRenderMode.Camera ? 0 : 1;

    // ----- drawing -----

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with everything the canvases draw, bottom first:
    /// draw them in list order. Invisible elements (hit areas, zero alpha, empty fills and texts) are left out.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        UpdateLayout();
        DrawOrder();
        foreach (var canvas in m_order)
        {
            float alpha = canvas.Transform.Parent == null ? 1f : CanvasGroup.EffectiveAlphaOf(canvas.Transform.Parent);
            WalkDraw(canvas.Transform, canvas, alpha, items, true);
        }
    }

    void WalkDraw(Transform t, Canvas canvas, float alpha, List<UIDrawItem> items, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        var parts = new Parts(so);
        if (!isRoot && parts.Canvas is { } nested && nested.Enabled && nested.OverrideSorting) return;
        var group = parts.Group;
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        var g = parts.Graphic;
        if (g != null && g.IsActiveAndEnabled && g.Draws && g.RectTransform != null) Emit(g, canvas, alpha, items);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) WalkDraw(children[i], canvas, alpha, items, false);
    }

    void Emit(Graphic g, Canvas canvas, float groupAlpha, List<UIDrawItem> items)
    {
        var colour = g.Color * g.Tint;
        colour = colour.WithAlpha(colour.A * groupAlpha);
        if (colour.A <= 0f) return;
        var rt = g.RectTransform;
        var item = new UIDrawItem
        {
            Graphic = g,
            Canvas = canvas,
            SortingLayer = canvas.SortingLayerIndex,
            SortingOrder = canvas.SortingOrder,
            Color = colour,
            Uv = new Rect(0, 0, 1, 1),
        };
        // An image's rectangle is its draw rectangle, which reads the transform's own: taken once, not twice.
        var rect = g is Image ? default : rt.Rect;
        switch (g)
        {
            case Image image:
                item.Kind = UIDrawKind.Image;
                item.Sprite = image.Sprite;
                item.ImageType = image.Type;
                rect = image.DrawRect;
                if (image.Type == ImageType.Filled)
                {
                    if (image.FillAmount <= 0f) return;
                    item.FillAmount = image.FillAmount;
                    item.FillOrigin = image.FillOrigin;
                    item.FillClockwise = image.FillClockwise;
                    item.IsRadialFill = image.FillMethod == FillMethod.Radial360;
                    if (!item.IsRadialFill) (rect, item.Uv) = image.LinearFill(rect);
                }
                else
                {
                    item.FillAmount = 1f;
                }
                break;
            case RawImage raw:
                item.Kind = UIDrawKind.RawImage;
                item.Texture = raw.Texture;
                item.Uv = raw.UvRect;
                break;
            case Text text:
                if (text.PlainText.Length == 0) return;
                item.Kind = UIDrawKind.Text;
                item.Runs = text.Runs;
                item.Alignment = text.Alignment;
                item.Bold = text.Bold;
                item.Wrap = text.Wrap;
                item.LineSpacing = text.LineSpacing;
                item.OutlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.A * colour.A);
                break;
            default:
                return;
        }
        Corners(rt, rect, ref item);
        if (g is Text t)
        {
            item.FontSize = t.ResolvedFontSize * item.UnitScale;
            item.OutlineWidth = t.OutlineWidth * item.UnitScale;
        }
        if (item.Sprite is { } sprite && (sprite.Shape == SpriteShape.RoundedBox || sprite.Shape == SpriteShape.Circle))
        {
            // A sliced box keeps its corners at the sprite's size; a simple one stretches them with the picture.
            float r = item.ImageType == ImageType.Sliced
                ? sprite.CornerRadius * item.UnitScale
                : sprite.CornerRadius * MathF.Min(item.Size.X / sprite.Width, item.Size.Y / sprite.Height);
            if (sprite.Shape == SpriteShape.Circle) r = MathF.Min(item.Size.X, item.Size.Y) / 2f;
            item.CornerRadius = MathF.Min(r, MathF.Min(item.Size.X, item.Size.Y) / 2f);
        }
        items.Add(item);
    }

    void Corners(RectTransform rt, Rect r, ref UIDrawItem item)
    {
        var m = rt.LocalToWorld;
        item.BottomLeft = Xy(Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        item.TopLeft = Xy(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m));
        item.TopRight = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        item.BottomRight = Xy(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
        item.Center = (item.BottomLeft + item.TopRight) * 0.5f;
        var bottom = item.BottomRight - item.BottomLeft;
        var left = item.TopLeft - item.BottomLeft;
        item.Size = new Vector2(bottom.Length(), left.Length());
        item.Rotation = MathF.Atan2(bottom.Y, bottom.X) * Mathf.Rad2Deg;
        item.UnitScale = r.Height > 0f ? item.Size.Y / r.Height : r.Width > 0f ? item.Size.X / r.Width : MathF.Abs(rt.LossyScale.Y);
    }

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    // ----- hits -----

    /// <summary>The top-most element at this screen point that takes hits, or null.</summary>
    public Graphic Raycast(Vector2 screen)
    {
        CollectHitCandidates();
        for (int i = m_hitCandidates.Count - 1; i >= 0; i--)
            if (m_hitCandidates[i].RectTransform.ContainsWorldPoint(screen)) return m_hitCandidates[i];
        return null;
    }

    /// <summary>Every element at this screen point that takes hits, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        CollectHitCandidates();
        for (int i = m_hitCandidates.Count - 1; i >= 0; i--)
            if (m_hitCandidates[i].RectTransform.ContainsWorldPoint(screen)) results.Add(m_hitCandidates[i]);
    }

    void CollectHitCandidates()
    {
        m_hitCandidates.Clear();
        DrawOrder();
        foreach (var canvas in m_order)
        {
            bool blocks = canvas.Transform.Parent == null || CanvasGroup.BlocksRaycastsAt(canvas.Transform.Parent);
            WalkHits(canvas.Transform, blocks, true);
        }
    }

    void WalkHits(Transform t, bool blocks, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        var parts = new Parts(so);
        if (!isRoot && parts.Canvas is { } nested && nested.Enabled && nested.OverrideSorting) return;
        var group = parts.Group;
        if (group != null && group.Enabled) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        if (blocks)
        {
            var g = parts.Graphic;
            if (g != null && g.IsActiveAndEnabled && g.RaycastTarget && g.RectTransform != null) m_hitCandidates.Add(g);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) WalkHits(children[i], blocks, false);
    }

    /// <summary>
    /// What the walks ask of an element, each the first of its kind not destroyed, as GetComponent finds it, in one pass
    /// over its components by their UI kind: a generic lookup for each kind costs a shared type test for each component.
    /// </summary>
    readonly struct Parts
    {
        public readonly Canvas Canvas;
        public readonly CanvasGroup Group;
        public readonly Graphic Graphic;
        public readonly LayoutGroup Layout;

        public Parts(SceneObject so)
        {
            var comps = so.m_components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                switch (c.UIPart)
                {
                    case UIPart.Graphic: Graphic ??= (Graphic)c; break;
                    case UIPart.Canvas: Canvas ??= (Canvas)c; break;
                    case UIPart.Group: Group ??= (CanvasGroup)c; break;
                    case UIPart.Layout: Layout ??= (LayoutGroup)c; break;
                }
            }
        }
    }

    // ----- pointer events -----

    /// <summary>Runs each frame after input sampling: hover enter and exit, then press, release and click for finger 0.</summary>
    internal void ProcessPointer()
    {
        UpdateLayout();
        var input = m_loop.Input;
        var pos = input.PointerPosition;
        var over = input.HasPointer ? Raycast(pos)?.SceneObject : null;
        PointerOver = over;
        m_event.Position = pos;
        m_event.Button = 0;
        m_event.Over = over;

        UpdateHover(over);
        if (input.GetButtonDown(0)) Press(over, pos);
        if (input.GetButtonUp(0)) Release(over);
    }

    void UpdateHover(SceneObject over)
    {
        var next = m_hoverScratch;
        next.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent) next.Add(t.SceneObject);
        foreach (var old in m_hovered)
            if (!next.Contains(old)) Send(old, PointerEventKind.Exit);
        for (int i = next.Count - 1; i >= 0; i--)
            if (!m_hovered.Contains(next[i])) Send(next[i], PointerEventKind.Enter);
        m_hoverScratch = m_hovered;
        m_hovered = next;
    }

    void Press(SceneObject over, Vector2 pos)
    {
        m_event.PressPosition = pos;
        m_pressed = FindReceiver(over, PointerEventKind.Down) ?? FindReceiver(over, PointerEventKind.Click);
        m_clickAtPress = FindReceiver(over, PointerEventKind.Click);
        m_event.Pressed = m_pressed;
        m_selected = FindSelectable(over);
        if (m_pressed != null) Send(m_pressed, PointerEventKind.Down);
    }

    void Release(SceneObject over)
    {
        var pressed = m_pressed;
        var clickTarget = m_clickAtPress;
        m_pressed = null;
        m_clickAtPress = null;
        m_event.Pressed = pressed;
        if (pressed != null) Send(pressed, PointerEventKind.Up);
        // A click needs the release over the same control that was pressed.
        if (clickTarget != null && FindReceiver(over, PointerEventKind.Click) == clickTarget) Send(clickTarget, PointerEventKind.Click);
        m_event.Pressed = null;
    }

    static SceneObject FindSelectable(SceneObject over)
    {
        for (var t = over?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is { } s && s.IsInteractable()) return t.SceneObject;
        return null;
    }

    static SceneObject FindReceiver(SceneObject over, PointerEventKind kind)
    {
        for (var t = over?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerEventReceiver r && comps[i].IsActiveAndEnabled && r.Receives(kind)) return t.SceneObject;
        }
        return null;
    }

    void Send(SceneObject target, PointerEventKind kind)
    {
        if (target == null || target.IsDestroyed) return;
        m_receiverScratch.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerEventReceiver r && comps[i].IsActiveAndEnabled && r.Receives(kind)) m_receiverScratch.Add(r);
        if (m_receiverScratch.Count == 0) return;
        var receivers = m_receiverScratch.ToArray();
        m_event.Used = false;
        foreach (var r in receivers)
        {
            if (m_event.Used) break;
            try { r.OnPointerEvent(kind, m_event); }
            catch (Exception e) { Log.Exception(e, $"UI {kind} on '{target.Name}'"); }
        }
    }
}
