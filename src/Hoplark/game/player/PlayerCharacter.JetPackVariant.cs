public partial class PlayerCharacter
{
    /// <summary>
    /// DEFAULT is 0, so an unset field of this type holds it.
    /// </summary>
    public enum JetPackVariant
    {
        DEFAULT = 0,
        GOLD = 1,
    }
}
