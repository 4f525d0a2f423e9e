namespace Engine.Input;

/// <summary>The current loop's keys, for code that holds no loop.</summary>
public static class Keyboard
{
    static InputState S => EngineLoop.Current.Input;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
}
