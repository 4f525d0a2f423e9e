namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Attribution; nothing is sent until the attribution manager exists.</summary>
    public sealed class AttributionAccess
    {
        public void SendLevelAchievedEvent(int level, float? score = null) { }
    }
}
