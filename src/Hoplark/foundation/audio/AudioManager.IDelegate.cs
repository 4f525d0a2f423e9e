using Engine.Audio;

namespace TLAudio;

public sealed partial class AudioManager
{
    /// <summary>The scene's audio settings: the mixer, its four snapshots and the sound list.</summary>
    public interface IDelegate
    {
        AudioMixer GetAudioMixer();
        AudioMixerSnapshot GetAllSnapshot();
        AudioMixerSnapshot GetNoneSnapshot();
        AudioMixerSnapshot GetMusicSnapshot();
        AudioMixerSnapshot GetSFXSnapshot();
        AudioSoundList GetAudioSoundList();
    }
}
