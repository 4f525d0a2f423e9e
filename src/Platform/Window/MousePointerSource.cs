using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The window's mouse and keyboard as the loop's input: the left button is finger 0, the right and middle
/// buttons fingers 1 and 2; Backspace is the phone's back button. Positions have their origin at the lower left.
/// </summary>
public sealed class MousePointerSource : IPointerSource
{
    static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public bool HasPointer { get; private set; }
    public Vector2 Position { get; private set; }

    public void Poll()
    {
        var p = Raylib.GetMousePosition();
        int h = Raylib.GetScreenHeight();
        Position = new Vector2(p.X, h - p.Y);
        HasPointer = Raylib.IsWindowFocused() && p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < h;
    }

    public bool IsButtonHeld(int button) => (uint)button < (uint)s_buttons.Length && Raylib.IsMouseButtonDown(s_buttons[button]);

    public bool IsKeyHeld(Key key) => Raylib.IsKeyDown(key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Back => KeyboardKey.Backspace,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.A => KeyboardKey.A,
        Key.D => KeyboardKey.D,
        _ => KeyboardKey.Null,
    });
}
