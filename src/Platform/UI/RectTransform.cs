using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A UI transform laid out inside its parent's rectangle by anchors, an anchored position, a size delta
/// and a pivot. Units are canvas units. The local position is kept in step with the layout: it is the
/// pivot's place in the parent's local space, so tweens and world-space reads keep working, and a
/// direct write to the local position is taken back as a change of the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 m_anchorMin = new(0.5f, 0.5f);
    Vector2 m_anchorMax = new(0.5f, 0.5f);
    Vector2 m_anchoredPosition;
    Vector2 m_sizeDelta = new(100f, 100f);
    Vector2 m_pivot = new(0.5f, 0.5f);
    Vector3 m_written;
    bool m_hasWritten;
    bool m_inLayout;

    // Set by a root canvas: the rectangle is the canvas's and sits centred on the screen.
    bool m_canvasDriven;
    Vector2 m_canvasCenter;

    public Vector2 AnchorMin { get { Sync(); return m_anchorMin; } set { Sync(); m_anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get { Sync(); return m_anchorMax; } set { Sync(); m_anchorMax = value; Relayout(); } }
    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get { Sync(); return m_anchoredPosition; } set { Sync(); m_anchoredPosition = value; Relayout(); } }
    /// <summary>The size beyond what the anchors span: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get { Sync(); return m_sizeDelta; } set { Sync(); m_sizeDelta = value; Relayout(); } }
    /// <summary>The point, in 0..1 of the rectangle, that sits at the anchored position and that rotation and scale turn around.</summary>
    public Vector2 Pivot { get { Sync(); return m_pivot; } set { Sync(); m_pivot = value; Relayout(); } }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return m_anchoredPosition - m_sizeDelta * m_pivot; }
        set
        {
            Sync();
            var d = value - (m_anchoredPosition - m_sizeDelta * m_pivot);
            m_sizeDelta -= d;
            m_anchoredPosition += d * (Vector2.One - m_pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot); }
        set
        {
            Sync();
            var d = value - (m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot));
            m_sizeDelta += d;
            m_anchoredPosition += d * m_pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            var size = ComputeSize();
            return new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets all four edges at once: anchors stretched over the parent, then the corner offsets.</summary>
    public void Stretch(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        Sync();
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        m_sizeDelta = offsetMax - offsetMin;
        m_anchoredPosition = offsetMin + m_sizeDelta * m_pivot;
        Relayout();
    }

    /// <summary>Makes the width (axis 0) or height (axis 1) <paramref name="size"/> without moving the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var ps = ParentSize();
        if (axis == 0) m_sizeDelta.X = size - ps.X * (m_anchorMax.X - m_anchorMin.X);
        else m_sizeDelta.Y = size - ps.Y * (m_anchorMax.Y - m_anchorMin.Y);
        Relayout();
    }

    /// <summary>The rectangle's corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = TransformPoint(new Vector3(r.X, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.Y, 0));
    }

    /// <summary>The bounding box of the corners, in canvas units from the root canvas's lower-left corner.</summary>
    public Rect CanvasRect
    {
        get
        {
            var root = RootCanvasRect();
            var corners = new Vector3[4];
            GetWorldCorners(corners);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            var rootRect = root?.Rect ?? default;
            foreach (var w in corners)
            {
                var p = root == null ? w : root.InverseTransformPoint(w) - new Vector3(rootRect.X, rootRect.Y, 0);
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>True when the world point, dropped onto this rectangle's plane, falls inside it.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, Position.Z));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    RectTransform RootCanvasRect()
    {
        RectTransform found = null;
        for (Transform t = this; t != null; t = t.Parent)
            if (t is RectTransform rt && t.SceneObject.GetComponent<Canvas>() != null) found = rt;
        return found;
    }

    // ----- layout -----

    Vector2 ComputeSize()
    {
        if (m_canvasDriven) return m_sizeDelta;
        var ps = ParentSize();
        return ps * (m_anchorMax - m_anchorMin) + m_sizeDelta;
    }

    Vector2 ParentSize() => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Takes a direct write of the local position back into the anchored position.</summary>
    void Sync()
    {
        if (m_inLayout) return;
        if (!m_hasWritten)
        {
            Relayout();
            return;
        }
        var lp = LocalPosition;
        if (lp.X == m_written.X && lp.Y == m_written.Y) return;
        if (!m_canvasDriven) m_anchoredPosition += new Vector2(lp.X - m_written.X, lp.Y - m_written.Y);
        m_written = lp;
    }

    Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var ps = pr.Size;
        var min = new Vector2(pr.X, pr.Y) + ps * m_anchorMin;
        var span = ps * (m_anchorMax - m_anchorMin);
        return min + span * m_pivot;
    }

    /// <summary>Places this rectangle from its layout fields, then its children.</summary>
    internal void Relayout()
    {
        if (m_inLayout) return;
        m_inLayout = true;
        try
        {
            if (m_canvasDriven)
            {
                var world = new Vector3(m_canvasCenter, Parent == null ? LocalPosition.Z : Position.Z);
                Position = world;
            }
            else
            {
                var p = AnchorReference() + m_anchoredPosition;
                LocalPosition = new Vector3(p, LocalPosition.Z);
            }
            m_written = LocalPosition;
            m_hasWritten = true;
        }
        finally
        {
            m_inLayout = false;
        }
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            child.Sync();
            child.Relayout();
        }
    }

    /// <summary>A root canvas fixes its rectangle: the canvas's size, centred on the screen, at its scale.</summary>
    internal void ApplyCanvas(Vector2 size, Vector2 screenCenter, float scale)
    {
        m_canvasDriven = true;
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.Zero;
        m_pivot = new Vector2(0.5f, 0.5f);
        m_sizeDelta = size;
        m_anchoredPosition = Vector2.Zero;
        m_canvasCenter = screenCenter;
        var parentScale = Parent == null ? Vector3.One : Parent.LossyScale;
        float sx = parentScale.X == 0 ? scale : scale / parentScale.X;
        float sy = parentScale.Y == 0 ? scale : scale / parentScale.Y;
        if (LocalScale.X != sx || LocalScale.Y != sy) LocalScale = new Vector3(sx, sy, LocalScale.Z);
        Relayout();
    }

    internal void ReleaseFromCanvas()
    {
        if (!m_canvasDriven) return;
        m_canvasDriven = false;
        Relayout();
    }

    internal bool IsCanvasDriven => m_canvasDriven;

    /// <summary>Sets anchors, anchored position and size in one step (layout groups).</summary>
    internal void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 size)
    {
        Sync();
        var sizeDelta = size - ParentSize() * (anchorMax - anchorMin);
        if (m_anchorMin == anchorMin && m_anchorMax == anchorMax && m_anchoredPosition == anchoredPosition && m_sizeDelta == sizeDelta) return;
        m_anchorMin = anchorMin;
        m_anchorMax = anchorMax;
        m_anchoredPosition = anchoredPosition;
        m_sizeDelta = sizeDelta;
        Relayout();
    }

    protected override void OnParentChanged()
    {
        if (m_hasWritten)
        {
            var lp = LocalPosition;
            if (lp.X != m_written.X || lp.Y != m_written.Y)
            {
                // Moved to keep its world place: the anchored position follows from where it now is.
                m_anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
            }
        }
        Relayout();
    }
}
