namespace Engine.Input;

/// <summary>Pointer and keys as sampled at the start of the frame.</summary>
public sealed class InputState
{
    internal void BeginFrame() { }
}
