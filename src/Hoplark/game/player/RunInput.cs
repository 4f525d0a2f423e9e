using Engine;
using Engine.Input;
using TLCore;

/// <summary>
/// The run's one-finger input: the primary finger's down and held states through the input controller,
/// which blocks touches while a blocking pop-up or a full-screen ad shows. Where start-up made no
/// controller (a scene tested on its own), the engine's pointer is read directly.
/// </summary>
public static class RunInput
{
    static TLInputController s_controller;
    static long s_lookedAtFrame = long.MinValue / 2;

    static bool HasController()
    {
        if (s_controller != null && !s_controller.IsDestroyed) return true;
        // Looked for about once a second, not every frame, while there is none.
        long frame = Time.FrameCount;
        if (frame >= s_lookedAtFrame && frame - s_lookedAtFrame < 60) return false;
        s_lookedAtFrame = frame;
        s_controller = SceneObject.Find(TLInputController.OBJECT_NAME)?.GetComponent<TLInputController>();
        return s_controller != null;
    }

    public static bool TouchBegan() => HasController() ? Zozidovi.Core.GetMouseButtonDown(0) : Pointer.GetButtonDown(0);
    public static bool TouchHeld() => HasController() ? Zozidovi.Core.GetMouseButton(0) : Pointer.GetButton(0);

    internal static void Reset()
    {
        s_controller = null;
        s_lookedAtFrame = long.MinValue / 2;
    }
}
