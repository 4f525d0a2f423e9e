/*
 * Turns m_stringKey into label text on wake and on SetText: LookupText fetches the string, then
 * SetLocalisedText writes it and tells the delegate.
 */
using Engine;
using Engine.UI;
using TLCore;

/// <summary>Shows the localised text of its key in the label on its object; the same key is looked up once.</summary>
public sealed partial class UITextLookup : Component
{
    public static readonly List<string> SUPPORTED_TEXT_COMPONENTS = new() { "Text" };

    [TextLookup] public string m_stringKey = "";
    string m_prevStringKey = "";
    IDelegate m_delegate;

    protected override void OnWake() => LookupText();

    public void SetDelegate(IDelegate listener) => m_delegate = listener;

    public void SetText(string key)
    {
        m_stringKey = key;
        LookupText();
    }

    public void LookupText()
    {
        if (m_stringKey == m_prevStringKey) return;
        string text = null;
        try { text = Zozidovi.Localisation?.GetLocalisedString(m_stringKey); }
        catch (Exception ex) { Log.Exception(ex, "UITextLookup " + m_stringKey); }
        // A null, from a missing Localisation or a lookup that threw, leaves the label's text
        // alone and the delegate uncalled.
        if (text != null) SetLocalisedText(text);
        // Recorded after a failed lookup too, so the key is not tried again until another has been
        // looked up.
        m_prevStringKey = m_stringKey;
    }

    public void SetLocalisedText(string value)
    {
        var label = GetComponent<Text>();
        if (label != null) label.Value = value;
        m_delegate?.OnTextLocalised();
    }
}
