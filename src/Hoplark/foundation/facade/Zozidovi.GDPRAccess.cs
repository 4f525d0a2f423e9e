namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Consent; no answer and no consent until the consent manager exists.</summary>
    public sealed class GDPRAccess
    {
        public bool HasAnsweredGDPR() => false;
        public bool HasGivenConsent() => false;
        public bool DoesGDPRApply() => false;
    }
}
