namespace TLHaptics.Haptics;

/// <summary>The device side of haptics.</summary>
public abstract class HapticsBase
{
    public abstract bool IsSupported();
    public abstract void Trigger(int type);
}
