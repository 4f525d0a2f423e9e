/*
 * Replaces the loading text once, at start; a missing service or an empty answer leaves the
 * template's own text on screen.
 */
using Engine;
using Engine.UI;
using TLCore;

namespace TLGameCore;

/// <summary>The loading screen's text, in the player's language.</summary>
public sealed partial class TLLoadScreen : Component
{
    public const string LOADING_KEY = "LoadingScreen.Loading";

    public Text m_loadingText;

    protected override void OnStart()
    {
        var text = Zozidovi.Localisation?.GetLocalisedString(LOADING_KEY);
        if (m_loadingText != null && !string.IsNullOrEmpty(text)) m_loadingText.Value = text;
    }
}
