namespace Engine.Window;

/// <summary>Whether the window's picture is drawn with 4x multisampling.</summary>
public enum AntialiasMode
{
    /// <summary>On where the GPU draws; off on a software renderer, where it costs a third of every frame.</summary>
    Auto,
    On,
    Off,
}
