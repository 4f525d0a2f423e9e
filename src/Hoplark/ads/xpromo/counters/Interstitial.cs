namespace TLXPromo.LowLatency;

/// <summary>Counts of one ad kind, as kept on the device and exchanged with the counter service.</summary>
[Serializable]
public class Interstitial
{
    public int impressions;
    public int clicks;
    public float ctr;

    public void RecomputeCtr()
    {
        // With no impressions the previous rate stays: a click before any impression is no infinite rate.
        if (impressions > 0) ctr = (float)clicks / impressions;
    }
}
