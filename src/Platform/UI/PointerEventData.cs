using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer event says: where the pointer is, where it went down, and which objects are involved.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin lower left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The button (finger) index: 0.</summary>
    public int Button { get; internal set; }
    /// <summary>The object under the pointer (the element hit), if any.</summary>
    public SceneObject Over { get; internal set; }
    /// <summary>The object that received the press.</summary>
    public SceneObject Pressed { get; internal set; }
    /// <summary>Set by a receiver to keep the event from the rest of this object's receivers.</summary>
    public bool Used { get; set; }
}
