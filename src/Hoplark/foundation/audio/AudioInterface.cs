using Engine;
using Engine.Audio;

namespace TLAudio.Interface;

/// <summary>The audio delegate on the start-up object: the mixer, its snapshots and the sound list.</summary>
public sealed class AudioInterface : Component, AudioManager.IDelegate
{
    public const string MUSIC_GROUP = "Music";
    public const string SFX_GROUP = "SFX";

    public AudioMixer m_audioMixer;
    public AudioMixerSnapshot m_allSnapshot;
    public AudioMixerSnapshot m_noneSnapshot;
    public AudioMixerSnapshot m_musicSnapshot;
    public AudioMixerSnapshot m_sfxSnapshot;
    public AudioSoundList m_audioSoundList;

    public AudioMixer GetAudioMixer() => m_audioMixer;
    public AudioMixerSnapshot GetAllSnapshot() => m_allSnapshot;
    public AudioMixerSnapshot GetNoneSnapshot() => m_noneSnapshot;
    public AudioMixerSnapshot GetMusicSnapshot() => m_musicSnapshot;
    public AudioMixerSnapshot GetSFXSnapshot() => m_sfxSnapshot;
    public AudioSoundList GetAudioSoundList() => m_audioSoundList;

    /// <summary>
    /// What the editor set on the phone: groups master, music, sound effects (in that order, as the channel
    /// numbers expect) and the snapshots all, none, music only and sound effects only.
    /// </summary>
    public AudioInterface UseDefaults(AudioSoundList soundList = null)
    {
        var mixer = new AudioMixer("GameMixer");
        var music = mixer.AddGroup(MUSIC_GROUP);
        var sfx = mixer.AddGroup(SFX_GROUP);
        m_audioMixer = mixer;
        m_allSnapshot = mixer.AddSnapshot("All").SetVolumeDb(music, 0f).SetVolumeDb(sfx, 0f);
        m_noneSnapshot = mixer.AddSnapshot("None").SetVolumeDb(music, AudioMixerGroup.MinDecibels).SetVolumeDb(sfx, AudioMixerGroup.MinDecibels);
        m_musicSnapshot = mixer.AddSnapshot("Music").SetVolumeDb(music, 0f).SetVolumeDb(sfx, AudioMixerGroup.MinDecibels);
        m_sfxSnapshot = mixer.AddSnapshot("SFX").SetVolumeDb(music, AudioMixerGroup.MinDecibels).SetVolumeDb(sfx, 0f);
        mixer.ApplyCurrentSnapshot();
        m_audioSoundList = soundList ?? AudioSoundList.CreateDefault();
        return this;
    }
}
