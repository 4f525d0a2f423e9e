/*
 * Flips music and sound effects together and shows the on or off object to match; without an audio
 * service it shows off and ignores presses.
 */
using Engine;
using TLCore;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>One switch for music and sound effects together.</summary>
public sealed class SoundToggleWidget : BaseBehaviour
{
    public SceneObject m_on;
    public SceneObject m_off;

    protected override void OnStart() => Show();

    public void OnMusicTooglePressed()
    {
        var audio = Zozidovi.Audio;
        if (audio == null) return;
        // Music decides for both, so with music on and effects off a press turns both off.
        bool on = !audio.MusicEnabled;
        audio.MusicEnabled = on;
        audio.SFXEnabled = on;
        Show();
    }

    void Show()
    {
        bool music = Zozidovi.Audio?.MusicEnabled ?? false;
        m_on?.SetActive(music);
        m_off?.SetActive(!music);
    }
}
