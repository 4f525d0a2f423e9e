/*
 * Flips the audio flag on each toggle, shows the matching on or off object and sends the new state
 * as an event.
 */
using Engine;
using TLXPromo.Events;

namespace TLXPromo.UI;

public sealed class AdAudioController : Component
{
    public SceneObject m_audioOnObject;
    public SceneObject m_audioOffObject;
    public bool m_audioEnabled = true;

    public void ToggleAudio()
    {
        m_audioEnabled = !m_audioEnabled;
        m_audioOnObject?.SetActive(m_audioEnabled);
        m_audioOffObject?.SetActive(!m_audioEnabled);
        XPromoDisplayDriverEvents.SendOnAudioButtonClickedEvent(m_audioEnabled);
    }
}
