namespace TLXPromo.LowLatency;

/// <summary>Counts stop at the top of the 32-bit range instead of wrapping to negative numbers.</summary>
public static class CountMath
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Increment(int count) => Add(count, 1);
}
