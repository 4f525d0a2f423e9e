/*
 * Routes sound requests to one AudioManager and turns them into no-ops or defaults when there is
 * none. PlaySFX and PlayMusic end in the same Play call and differ only in their default channel,
 * so a caller that passes a channel overrides that split. The constructor sets the manager, and a
 * wrapper built without one stays silent.
 */
using TLAudio;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>First call wins.</summary>
    public static void InitialiseAudioZozidovi(AudioManager audioManager) => Instance.m_audioAccess ??= new AudioAccess(audioManager);

    /// <summary>Audio; channel 1 is music, channel 2 sound effects. Silent until the audio manager exists.</summary>
    public sealed class AudioAccess
    {
        AudioManager m_audioManager;

        public AudioAccess(AudioManager audioManager = null) => m_audioManager ??= audioManager;

        /// <summary>
        /// The channel comes late in this signature but second in Play. Without a manager the
        /// callback is not invoked, so code waiting for it gets no signal.
        /// </summary>
        public void PlaySFX(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action callback = null,
            int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
            m_audioManager?.Play(clipRef, channel, delay, force, looping, callback, pitch);

        public void PlayMusic(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action callback = null,
            int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f) =>
            m_audioManager?.Play(clipRef, channel, delay, force, looping, callback, pitch);

        public void PlayOneShotSFX(AudioClipReference clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f) =>
            m_audioManager?.PlayOneShot(clip, channel, volume, pitch);

        /// <summary>
        /// Shares the timed call with a duration of 0 instead of having a separate path in the
        /// manager.
        /// </summary>
        public void SetChannelVolume(int channel, float volume) => m_audioManager?.SetChannelVolumeInTime(channel, volume, 0f);
        public void SetChannelVolumeInTime(int channel, float volume, float time) => m_audioManager?.SetChannelVolumeInTime(channel, volume, time);
        public void Stop(int channel) => m_audioManager?.Stop(channel);
        public AudioChannel GetChannel(int channel) => m_audioManager?.GetChannel(channel);
        public AudioSoundList AudioSoundList => m_audioManager?.AudioSoundList;

        public bool SFXEnabled
        {
            // Reads false without a manager, and the setter then discards the value, so setting
            // true and reading back still gives false.
            get => m_audioManager?.SFXEnabled ?? false;
            set { if (m_audioManager != null) m_audioManager.SFXEnabled = value; }
        }

        public bool MusicEnabled
        {
            get => m_audioManager?.MusicEnabled ?? false;
            set { if (m_audioManager != null) m_audioManager.MusicEnabled = value; }
        }
    }
}
