using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Voices through Raylib's audio device: one sound per clip, loaded from its samples on first use, and
/// one alias of it per voice so that one-shots overlap. A voice keeps its alias when it stops and plays
/// it again on its next start; the alias goes when the voice is released.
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

    /// <summary>A voice's alias and which side reached the loop's end first.</summary>
    sealed class Handle
    {
        public RaylibAudioDevice Owner;
        public Sound Sound;
        public bool DeviceWrapped;
        public bool ModelWrapped;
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
        Sound alias;
        if (voice.DeviceData is Handle h && h.Owner == this)
        {
            h.DeviceWrapped = false;
            h.ModelWrapped = false;
            alias = h.Sound;
        }
        else
        {
            // A handle of a device that was closed since is no handle here.
            alias = Raylib.LoadSoundAlias(BaseSound(voice.Clip));
            voice.DeviceData = new Handle { Owner = this, Sound = alias };
        }
        Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, voice.Pitch));
        Raylib.PlaySound(alias);
    }

    /// <summary>
    /// The model's loop wrapped. The device's playback and the model's clock drift by up to a frame, so
    /// whichever side reaches the end first restarts the sound and the other side's wrap is skipped:
    /// a loop never cuts its tail short.
    /// </summary>
    public void Restart(AudioVoice voice)
    {
        if (m_disposed || voice.DeviceData is not Handle h || h.Owner != this) return;
        if (h.DeviceWrapped) { h.DeviceWrapped = false; return; }
        if (Raylib.IsSoundPlaying(h.Sound)) { h.ModelWrapped = true; return; }
        Raylib.PlaySound(h.Sound);
    }

    public void Stop(AudioVoice voice)
    {
        if (m_disposed || voice.DeviceData is not Handle h || h.Owner != this) return;
        Raylib.StopSound(h.Sound);
    }

    public void Release(AudioVoice voice)
    {
        if (voice.DeviceData is not Handle h || h.Owner != this) return;
        voice.DeviceData = null;
        if (m_disposed) return;
        Raylib.StopSound(h.Sound);
        Raylib.UnloadSoundAlias(h.Sound);
    }

    public void Pause(AudioVoice voice)
    {
        if (!m_disposed && voice.DeviceData is Handle h && h.Owner == this) Raylib.PauseSound(h.Sound);
    }

    public void Resume(AudioVoice voice)
    {
        if (!m_disposed && voice.DeviceData is Handle h && h.Owner == this) Raylib.ResumeSound(h.Sound);
    }

    public void Update(AudioVoice voice)
    {
        if (m_disposed || voice.DeviceData is not Handle h || h.Owner != this) return;
        var s = h.Sound;
        if (voice.Loop && !voice.Paused && !Raylib.IsSoundPlaying(s))
        {
            Raylib.PlaySound(s);
            if (h.ModelWrapped) h.ModelWrapped = false;
            else h.DeviceWrapped = true;
        }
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
