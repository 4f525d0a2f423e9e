namespace Engine.Input;

/// <summary>The few keys the game reads. Back is the phone's back button (the window host maps Backspace to it).</summary>
public enum Key
{
    Escape,
    Back,
    Space,
    Enter,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
}
