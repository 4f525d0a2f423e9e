/*
 * Remembers whether a control is held down and whether the pointer is over it, and turns that into
 * a tint on one graphic. UISystem delivers pointer events that set the two flags, and ApplyTint
 * then picks the colour. It also runs on every update, so changes that raise no event here, such
 * as selection moving elsewhere, still show.
 */
namespace Engine.UI;

/// <summary>A control that can be interactable, pressed and selected, tinting its target graphic by state.</summary>
public abstract class Selectable : Component, IPointerEventReceiver
{
    bool m_interactable = true;
    bool m_pressed;
    bool m_hovered;

    public bool Interactable { get => m_interactable; set { m_interactable = value; ApplyTint(); } }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic TargetGraphic { get; set; }

    public bool IsPressed => m_pressed;
    public bool IsHovered => m_hovered;

    /// <summary>Interactable itself, under groups that allow it, and live.</summary>
    public bool IsInteractable() => m_interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Transform);

    public virtual bool Receives(PointerEventKind kind) => true;

    /// <summary>
    /// An override must call this base method, or the flags and the tint stop following the
    /// pointer.
    /// </summary>
    public virtual void OnPointerEvent(PointerEventKind kind, PointerEventData data)
    {
        switch (kind)
        {
            case PointerEventKind.Down:
                m_pressed = true;
                break;
            case PointerEventKind.Up:
                m_pressed = false;
                break;
            case PointerEventKind.Enter:
                m_hovered = true;
                break;
            case PointerEventKind.Exit:
                m_hovered = false;
                break;
        }
        ApplyTint();
    }

    protected internal override void OnWake() => TargetGraphic ??= GetComponent<Graphic>();
    protected internal override void OnEnabled() => ApplyTint();
    protected internal override void OnUpdate() => ApplyTint();

    /// <summary>
    /// UISystem sends nothing to a disabled component, so a pending Up or Exit would be missed and
    /// the flags are cleared here. White leaves the graphic's own colour unchanged, as tint
    /// multiplies it.
    /// </summary>
    protected internal override void OnDisabled()
    {
        m_pressed = false;
        m_hovered = false;
        if (TargetGraphic != null) TargetGraphic.Tint = Color.White;
    }

    /// <summary>
    /// The first matching state wins. Pressed needs hover too, so dragging off while held shows
    /// Selected or Normal.
    /// </summary>
    void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null || SceneObject == null) return;
        var c = Colors;
        Color tint;
        if (!IsInteractable()) tint = c.Disabled;
        else if (m_pressed && m_hovered) tint = c.Pressed;
        else if (m_hovered) tint = c.Highlighted;
        else if (SceneObject.Loop.UI.Selected == SceneObject) tint = c.Selected;
        else tint = c.Normal;
        g.Tint = tint;
    }
}
