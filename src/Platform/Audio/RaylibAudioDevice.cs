using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Voices through Raylib's audio device: one sound per clip, loaded from its samples on first use, and
/// one alias of it per voice so that one-shots overlap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    readonly List<AudioClip> m_loaded = new();
    bool m_disposed;

    RaylibAudioDevice() { }

    /// <summary>Opens the machine's audio output; null when there is none (the caller keeps the null device).</summary>
    public static RaylibAudioDevice TryOpen()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio: no output device; sounds play silently.");
                return null;
            }
            return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("Audio: Raylib's audio library could not be loaded (" + e.GetType().Name + "); sounds play silently.");
            return null;
        }
    }

    public string Name => "raylib";
    public bool IsAudible => !m_disposed;

    Sound BaseSound(AudioClip clip)
    {
        if (clip.DeviceData is Sound s) return s;
        var data = clip.Data;
        fixed (float* p = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        clip.DeviceData = s;
        m_loaded.Add(clip);
        return s;
    }

    public void Start(AudioVoice voice)
    {
        if (m_disposed || voice.Clip.Frames == 0) return;
        var alias = Raylib.LoadSoundAlias(BaseSound(voice.Clip));
        voice.DeviceData = alias;
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, voice.Pitch));
        Raylib.PlaySound(alias);
    }

    public void Restart(AudioVoice voice)
    {
        if (m_disposed || voice.DeviceData is not Sound s) return;
        Raylib.StopSound(s);
        Raylib.PlaySound(s);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.DeviceData is not Sound s) return;
        voice.DeviceData = null;
        if (m_disposed) return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    public void Pause(AudioVoice voice)
    {
        if (!m_disposed && voice.DeviceData is Sound s) Raylib.PauseSound(s);
    }

    public void Resume(AudioVoice voice)
    {
        if (!m_disposed && voice.DeviceData is Sound s) Raylib.ResumeSound(s);
    }

    public void Update(AudioVoice voice)
    {
        if (m_disposed || voice.DeviceData is not Sound s) return;
        Raylib.SetSoundVolume(s, voice.Volume);
        Raylib.SetSoundPitch(s, Math.Max(0.01f, voice.Pitch));
    }

    public void SetMasterVolume(float volume)
    {
        if (!m_disposed) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        foreach (var clip in m_loaded)
            if (clip.DeviceData is Sound s)
            {
                Raylib.UnloadSound(s);
                clip.DeviceData = null;
            }
        m_loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
