using Engine.Input;

/// <summary>
/// The run's one-finger input: the primary pointer's down and held states. Tests and the window feed the
/// engine's pointer; pop-ups gate the run before it asks.
/// </summary>
public static class RunInput
{
    public static bool TouchBegan() => Pointer.GetButtonDown(0);
    public static bool TouchHeld() => Pointer.GetButton(0);
}
