public sealed partial class CPICompletedEvent
{
    /// <summary>
    /// Handlers receive no arguments, so the signal carries no data.
    /// </summary>
    public delegate void BasicDelegate();
}
