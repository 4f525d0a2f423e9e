using System.Numerics;

namespace Engine.Input;

/// <summary>The current loop's pointer, for code that holds no loop.</summary>
public static class Pointer
{
    static InputState S => EngineLoop.Current.Input;

    public static bool GetButton(int button) => S.GetButton(button);
    public static bool GetButtonDown(int button) => S.GetButtonDown(button);
    public static bool GetButtonUp(int button) => S.GetButtonUp(button);
    /// <summary>Screen pixels, origin lower left.</summary>
    public static Vector2 Position => S.PointerPosition;
    public static int TouchCount => S.TouchCount;
    /// <summary>Nothing reads as pressed, held or released for the rest of this frame.</summary>
    public static void Reset() => S.Reset();
}
