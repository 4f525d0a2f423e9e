namespace Engine.UI;

/// <summary>
/// Something on a canvas that can be drawn and hit: an image, a raw image, a text, or an invisible hit
/// area. One per object. Drawn in hierarchy order: a parent before its children, earlier siblings first.
/// </summary>
public abstract class Graphic : Component
{
    internal sealed override UIPart UIPart => UIPart.Graphic;

    /// <summary>The colour the element is drawn in (its alpha times the canvas groups' alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press can land on this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplied in by a button's transition; white when none.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>False for elements that only catch presses.</summary>
    public virtual bool Draws => true;

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>The nearest canvas above, or on, this element.</summary>
    public Canvas Canvas => GetComponentInParent<Canvas>();

    /// <summary>Sets the colour's alpha only.</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>The colour as drawn: colour times tint, alpha times every canvas group above.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * CanvasGroup.EffectiveAlphaOf(Transform));
        }
    }

    /// <summary>True when a press at this screen point lands on the element (active, a hit target, not blocked by a group, inside).</summary>
    public bool TakesHitAt(System.Numerics.Vector2 screen) =>
        IsActiveAndEnabled && RaycastTarget && RectTransform != null && CanvasGroup.BlocksRaycastsAt(Transform) && RectTransform.ContainsWorldPoint(screen);

    protected internal override void OnWake()
    {
        if (RectTransform == null) Log.Warning($"UI element '{Name}' has no RectTransform: create it with SceneObject.Create<RectTransform>.");
    }
}
