namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Haptics; unsupported and off until the haptics manager exists.</summary>
    public sealed class HapticsAccess
    {
        public bool GetSupported() => false;
        public bool GetEnabled() => false;
        public void SetEnabled(bool enabled) { }
    }
}
