using System.Numerics;
using Engine;
using Engine.Input;

/// <summary>The pointer position in units of the screen's width on both axes.</summary>
public static class InputExtension
{
    public static Vector3 unescaledMousePosition
    {
        get
        {
            float w = Math.Max(1, Screen.Width);
            var p = Pointer.Position;
            return new Vector3(p.X / w, p.Y / w, 0f);
        }
    }
}
