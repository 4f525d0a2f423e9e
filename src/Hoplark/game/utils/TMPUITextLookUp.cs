/*
 * Fetches the text for a key when the component wakes or SetText supplies another key, writes it
 * to the label and then tells the delegate. The last key handled is remembered, so repeated calls
 * with it do nothing.
 */
using Engine;
using Engine.UI;
using TLCore;

/// <summary>Shows the localised text of its key in the rich text label on its object, when there is one.</summary>
public sealed partial class TMPUITextLookUp : Component
{
    [TextLookup] public string m_stringKey = "";
    string m_prevStringKey = "";
    Text m_textObject;
    IDelegate m_delegate;

    protected override void OnWake()
    {
        m_textObject = GetComponent<Text>();
        LookupText();
    }

    public void SetDelegate(IDelegate listener) => m_delegate = listener;

    public void SetText(string key)
    {
        m_stringKey = key;
        LookupText();
    }

    public void LookupText()
    {
        if (m_stringKey == m_prevStringKey) return;
        if (m_textObject != null)
        {
            string text = null;
            // A failed lookup is logged and leaves the old text in place.
            try { text = Zozidovi.Localisation?.GetLocalisedString(m_stringKey); }
            catch (Exception ex) { Log.Exception(ex, "TMPUITextLookUp " + m_stringKey); }
            if (text != null)
            {
                m_textObject.Value = text;
                m_delegate?.OnTextLocalised();
            }
        }
        // Stored after a failed lookup too, so the same key is not retried on the next call.
        m_prevStringKey = m_stringKey;
    }
}
