/*
 * Plain serialisable data for one value curve; it does no calculation of its own.
 */
namespace TLGameplay;

/// <summary>A kit upgrade's value curve.</summary>
[Serializable]
public sealed class UpgradeValue
{
    public bool exponential;
    public bool quadratic;
    public float initialValue;
    public float increaseValue;
    public float[] manualEntry;
}
