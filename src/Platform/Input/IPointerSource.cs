using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Where the pointer and keys come from: the window (the left mouse button is finger 0) or a test's
/// script. <see cref="InputState"/> polls it once at the start of every frame and works out what went
/// down and up since the last poll.
/// </summary>
public interface IPointerSource
{
    /// <summary>Called once per frame before the other members are read (a script moves to its next step here).</summary>
    void Poll();

    /// <summary>False when there is no pointer (the window lost it); then nothing is hit.</summary>
    bool HasPointer { get; }

    /// <summary>Screen pixels, origin at the lower left (flip y from a top-left window).</summary>
    Vector2 Position { get; }

    /// <summary>Whether button (finger) 0, 1 or 2 is held now.</summary>
    bool IsButtonHeld(int button);

    bool IsKeyHeld(Key key);
}
