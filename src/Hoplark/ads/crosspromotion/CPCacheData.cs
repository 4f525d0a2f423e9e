namespace TLCrossPromotion;

/// <summary>One cached video: its address, when it was fetched or last asked for (epoch seconds), its file extension.</summary>
public sealed class CPCacheData
{
    public string URL;
    public long timeStamp;
    public string format;
}
