using Engine;
using TLHaptics.Haptics;

namespace TLGameplay;

/// <summary>The counting step the coin and resource counters share.</summary>
internal static class CountStep
{
    /// <summary>Moves the shown value a share of the rest toward the value, at least one unit; false when already there.</summary>
    public static bool Toward(ref long shown, long value, int speed)
    {
        if (shown == value) return false;
        // A speed below 1 would divide by zero or count away from the value: it counts as 1.
        long divisor = Math.Max(1, speed);
        Int128 d = (Int128)value - shown;
        long step = (long)(d / divisor);
        if (step == 0) step = d > 0 ? 1 : -1;
        shown += step;
        return true;
    }

    public static void Haptics(bool enabled, ref float timer, float between, HapticsManager.HapticType type)
    {
        if (!enabled) return;
        timer += Time.Delta;
        if (timer < between) return;
        Tovrel.TriggerHaptics(type);
        timer -= between;
    }
}
