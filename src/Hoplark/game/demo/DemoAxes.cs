using Engine;

/// <summary>
/// The named input axes the demonstration cameras read: "Mouse X" and "Mouse Y" from the pointer's
/// movement this frame (a tenth of a unit per pixel), "Mouse ScrollWheel" from the wheel, which the
/// engine's pointer does not report, so it reads 0.
/// </summary>
public static class DemoAxes
{
    public const string MOUSE_X = "Mouse X";
    public const string MOUSE_Y = "Mouse Y";
    public const string MOUSE_SCROLLWHEEL = "Mouse ScrollWheel";
    const float UnitsPerPixel = 0.1f;

    public static float GetAxis(string name)
    {
        var input = EngineLoop.Current?.Input;
        if (input == null) return 0f;
        return name switch
        {
            MOUSE_X => input.PointerDelta.X * UnitsPerPixel,
            MOUSE_Y => input.PointerDelta.Y * UnitsPerPixel,
            _ => 0f,
        };
    }
}
