using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (play, delayed play, pause, loop, time) and any number of
/// overlapping one-shots. Sound runs on real time; pitch speeds it up. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The output rate that delays given in samples count in.</summary>
    public const int DelaySampleRate = 44_100;

    // The most finished one-shot voices kept for their clips' next plays.
    const int SPARE_VOICES = 8;

    readonly List<AudioVoice> m_oneShots = new();
    readonly List<AudioVoice> m_spareOneShots = new();
    AudioVoice m_main;
    AudioVoice m_mainVoice;   // the main clip's voice, kept between plays of the same clip
    internal bool m_inPlayingList;   // held by the audio system's list of sources with something to play
    float m_delay;
    bool m_scheduled;
    bool m_paused;
    float m_volume = 1f;
    float m_pitch = 1f;
    float m_time;
    bool m_destroyWhenDone;

    public AudioClip Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = float.IsNaN(value) ? m_volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 0.01..3; also scales the pitch heard.</summary>
    public float Pitch
    {
        get => m_pitch;
        set => m_pitch = float.IsNaN(value) ? m_pitch : Math.Clamp(value, 0.01f, 3f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Plays the clip when the source is enabled (off by default: builders ask for it).</summary>
    public bool PlayOnAwake { get; set; }
    public AudioMixerGroup OutputAudioMixerGroup { get; set; }

    /// <summary>The main clip is playing or waiting out its delay, or a one-shot is playing.</summary>
    public bool IsPlaying => (m_main != null && !m_paused) || (m_scheduled && !m_paused) || (m_oneShots.Count > 0 && !m_paused);
    public bool IsPaused => m_paused;
    public int PlayingOneShots => m_oneShots.Count;

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => m_main?.Position ?? m_time;
        set
        {
            float len = Clip?.Length ?? 0f;
            float t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len);
            m_time = t;
            if (m_main != null) m_main.Position = t;
        }
    }

    public int TimeSamples
    {
        get => Clip == null ? 0 : (int)(Time * Clip.Frequency);
        set { if (Clip != null) Time = value / (float)Clip.Frequency; }
    }

    // ----- playing -----

    public void Play() => StartMain(0f);

    /// <summary>Plays after <paramref name="delaySamples"/> output samples (44,100 a second); 0 plays at once.</summary>
    public void Play(ulong delaySamples) => StartMain(delaySamples / (float)DelaySampleRate);

    public void PlayDelayed(float seconds) => StartMain(float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds));

    void StartMain(float delay)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio: '{Name}' cannot play while its source is disabled or its object inactive.");
            return;
        }
        StopMain();
        m_paused = false;
        ResumeOneShots();
        m_time = 0f;
        if (Clip == null) return;
        SceneObject.Loop.Audio.Register(this);
        if (delay > 0f)
        {
            m_scheduled = true;
            m_delay = delay;
            return;
        }
        BeginMain();
    }

    void BeginMain()
    {
        m_scheduled = false;
        if (Clip == null) return;
        if (m_mainVoice != null && m_mainVoice.Clip != Clip)
        {
            Send(Op.Release, m_mainVoice);
            m_mainVoice = null;
        }
        m_main = m_mainVoice ??= new AudioVoice(this, Clip, 1f, false);
        m_main.Loop = Loop;
        m_main.Position = m_time;
        m_main.Paused = false;
        Refresh(m_main);
        Send(Op.Start, m_main);
    }

    /// <summary>Plays <paramref name="clip"/> over whatever plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio: '{Name}' cannot play a one-shot while its source is disabled or its object inactive.");
            return;
        }
        var v = SpareOneShot(clip) ?? new AudioVoice(this, clip, 1f, true);
        v.VolumeScale = float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale);
        v.Position = 0f;
        v.Paused = false;
        m_oneShots.Add(v);
        SceneObject.Loop.Audio.Register(this);
        Refresh(v);
        if (m_paused) v.Paused = true;
        else Send(Op.Start, v);
    }

    AudioVoice SpareOneShot(AudioClip clip)
    {
        for (int i = 0; i < m_spareOneShots.Count; i++)
        {
            var v = m_spareOneShots[i];
            if (v.Clip != clip) continue;
            m_spareOneShots.RemoveAt(i);
            return v;
        }
        return null;
    }

    /// <summary>A one-shot that ended or was stopped: kept for its clip's next play, or let go.</summary>
    void RetireOneShot(AudioVoice v)
    {
        Send(Op.Stop, v);
        if (m_spareOneShots.Count < SPARE_VOICES) m_spareOneShots.Add(v);
        else Send(Op.Release, v);
    }

    /// <summary>Stops the main clip, its delay and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in m_oneShots) RetireOneShot(v);
        m_oneShots.Clear();
        m_paused = false;
        m_time = 0f;
    }

    void StopMain()
    {
        m_scheduled = false;
        if (m_main == null) return;
        var v = m_main;
        m_main = null;
        Send(Op.Stop, v);
    }

    public void Pause()
    {
        if (m_paused || (m_main == null && !m_scheduled && m_oneShots.Count == 0)) return;
        m_paused = true;
        if (m_main != null) { m_main.Paused = true; Send(Op.Pause, m_main); }
        foreach (var v in m_oneShots)
        {
            v.Paused = true;
            Send(Op.Pause, v);
        }
    }

    public void UnPause()
    {
        if (!m_paused) return;
        m_paused = false;
        if (m_main != null) { m_main.Paused = false; Send(Op.Resume, m_main); }
        ResumeOneShots();
    }

    void ResumeOneShots()
    {
        foreach (var v in m_oneShots)
        {
            if (!v.Paused) continue;
            v.Paused = false;
            if (!v.Started) Send(Op.Start, v);
            else Send(Op.Resume, v);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on a temporary object that goes away when it ends; routed to no group.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.m_destroyWhenDone = true;
        source.Play();
        return source;
    }

    // ----- lifecycle -----

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        Stop();
        if (m_mainVoice != null) Send(Op.Release, m_mainVoice);
        m_mainVoice = null;
        foreach (var v in m_spareOneShots) Send(Op.Release, v);
        m_spareOneShots.Clear();
    }

    /// <summary>Moves playback on by <paramref name="dt"/> real seconds; false once nothing plays.</summary>
    internal bool Advance(float dt, float listenerVolume)
    {
        if (IsDestroyed) return false;
        if (m_paused) return true;

        if (m_scheduled)
        {
            m_delay -= dt;
            if (m_delay <= 0f)
            {
                float over = -m_delay;
                BeginMain();
                dt = over; // the part of the frame after the delay ran out
            }
            else dt = 0f;
        }

        if (m_main != null)
        {
            var v = m_main;
            v.Loop = Loop;
            float len = v.Clip.Length;
            v.Position += dt * m_pitch;
            if (v.Position >= len)
            {
                if (Loop && len > 0f)
                {
                    v.Position %= len;
                    Send(Op.Restart, v);
                }
                else
                {
                    m_main = null;
                    m_time = 0f;
                    Send(Op.Stop, v);
                }
            }
            if (m_main != null) { Refresh(v, listenerVolume); Send(Op.Update, v); }
        }

        for (int i = m_oneShots.Count - 1; i >= 0; i--)
        {
            var v = m_oneShots[i];
            v.Position += dt * m_pitch;
            if (v.Position >= v.Clip.Length)
            {
                m_oneShots.RemoveAt(i);
                RetireOneShot(v);
                continue;
            }
            Refresh(v, listenerVolume);
            Send(Op.Update, v);
        }

        bool busy = m_main != null || m_scheduled || m_oneShots.Count > 0;
        if (!busy && m_destroyWhenDone) SceneObject.Destroy(SceneObject);
        return busy;
    }

    void Refresh(AudioVoice v) => Refresh(v, SceneObject.Loop.Audio.ListenerVolume);

    void Refresh(AudioVoice v, float listenerVolume)
    {
        float group = OutputAudioMixerGroup?.EffectiveVolume ?? 1f;
        v.Volume = Mute ? 0f : Math.Clamp(m_volume * v.VolumeScale * group * listenerVolume, 0f, 1f);
        v.Pitch = m_pitch;
    }

    /// <summary>The volume the main clip reaches the device at now (0 when nothing plays).</summary>
    public float OutputVolume => m_main?.Volume ?? 0f;

    /// <summary>The device goes away: nothing plays on, and no voice keeps what the old device held for it.</summary>
    internal void StopForShutdown()
    {
        m_scheduled = false;
        m_main = null;
        m_oneShots.Clear();
        if (m_mainVoice != null) Forget(m_mainVoice);
        foreach (var v in m_spareOneShots) Forget(v);
    }

    static void Forget(AudioVoice v)
    {
        v.Started = false;
        v.DeviceData = null;
    }

    enum Op { Start, Restart, Stop, Pause, Resume, Update, Release }

    void Send(Op op, AudioVoice v)
    {
        var audio = SceneObject.Loop.Audio;
        try
        {
            var d = audio.Device;
            switch (op)
            {
                case Op.Start: v.Started = true; d.Start(v); break;
                case Op.Restart: d.Restart(v); break;
                case Op.Stop: v.Started = false; d.Stop(v); break;
                case Op.Release: d.Release(v); v.DeviceData = null; break;
                case Op.Pause: d.Pause(v); break;
                case Op.Resume: d.Resume(v); break;
                default: d.Update(v); break;
            }
        }
        catch (Exception e) { audio.DeviceFailed(e); }
    }
}
