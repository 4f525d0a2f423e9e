namespace TLXPromo.LowLatency;

/// <summary>Counts stop at the top of the 32-bit range instead of wrapping to negative numbers.</summary>
public static class CountMath
{
    public static int Increment(int count) => count == int.MaxValue ? count : count + 1;
}
