public sealed partial class TMPUITextLookUp
{
    public interface IDelegate
    {
        /// <summary>
        /// Called after LookupText has written a new text, so the label is already current.
        /// </summary>
        void OnTextLocalised();
    }
}
