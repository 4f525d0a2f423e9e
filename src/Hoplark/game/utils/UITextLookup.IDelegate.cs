public sealed partial class UITextLookup
{
    public interface IDelegate
    {
        /// <summary>
        /// Called by SetLocalisedText after the label step, even when no label was found.
        /// </summary>
        void OnTextLocalised();
    }
}
