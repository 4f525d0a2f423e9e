namespace Engine.Audio;

/// <summary>
/// The loop's sound: the playing sources, the mixers' snapshot blends and the output device. Sources
/// advance on real time once a frame. The device is the null device until <see cref="OpenDevice"/>
/// finds a real one; a failing device is dropped for the null device and play goes on.
/// </summary>
public sealed class AudioSystem
{
    readonly EngineLoop m_loop;
    // Room for a scene's worth of sources, so a play in the middle of a run never grows the list.
    readonly List<AudioSource> m_playing = new(64);
    readonly List<AudioMixer> m_mixers = new();
    float m_listenerVolume = 1f;
    readonly List<AudioSource> m_pausedByListener = new();
    bool m_paused;

    internal AudioSystem(EngineLoop loop) => m_loop = loop;

    public IAudioDevice Device { get; private set; } = new NullAudioDevice();
    public AudioListener Listener { get; internal set; }
    public IReadOnlyList<AudioMixer> Mixers => m_mixers;
    /// <summary>Sources with something playing, paused or scheduled.</summary>
    public int ActiveSourceCount => m_playing.Count;

    public float ListenerVolume
    {
        get => m_listenerVolume;
        set => m_listenerVolume = float.IsNaN(value) ? m_listenerVolume : Math.Clamp(value, 0f, 1f);
    }

    public bool ListenerPaused
    {
        get => m_paused;
        set
        {
            if (m_paused == value) return;
            m_paused = value;
            if (value)
            {
                // Only what plays now is paused, and only that resumes: a source paused by its owner stays paused.
                foreach (var s in m_playing)
                    if (!s.IsPaused) { s.Pause(); m_pausedByListener.Add(s); }
            }
            else
            {
                foreach (var s in m_pausedByListener)
                    if (!s.IsDestroyed) s.UnPause();
                m_pausedByListener.Clear();
            }
        }
    }

    /// <summary>Opens the machine's audio output through Raylib; keeps the null device when none opens. True when one did.</summary>
    public bool OpenDevice() => Device.IsAudible || OpenDevice(Task.FromResult(RaylibAudioDevice.TryOpen()));

    /// <summary>
    /// As <see cref="OpenDevice()"/>, with the output being opened by <paramref name="opening"/> (<see cref="RaylibAudioDevice.TryOpen"/>
    /// begun on another thread, since finding no card takes a while): waits for it, then plays through it.
    /// </summary>
    public bool OpenDevice(Task<RaylibAudioDevice> opening)
    {
        ArgumentNullException.ThrowIfNull(opening);
        var device = opening.GetAwaiter().GetResult();
        if (Device.IsAudible) return true;
        if (device == null) return false;
        UseDevice(device);
        Log.Info("Audio: output opened.");
        return true;
    }

    /// <summary>Replaces the output device (tests, other back ends); voices already playing keep going in the model.</summary>
    public void UseDevice(IAudioDevice device)
    {
        var old = Device;
        foreach (var s in m_playing)
        {
            s.StopForShutdown();
            s.m_inPlayingList = false;
        }
        m_playing.Clear();
        Device = device ?? new NullAudioDevice();
        if (!ReferenceEquals(old, Device))
        {
            try { old.Dispose(); }
            catch (Exception e) { Log.Exception(e, "Audio device close"); }
        }
    }

    /// <summary>Stops every sound and closes the output (on quit).</summary>
    public void CloseDevice() => UseDevice(new NullAudioDevice());

    internal void Register(AudioSource source)
    {
        // A flag on the source, not a search of the list: no comparer is made on a play.
        if (source.m_inPlayingList) return;
        source.m_inPlayingList = true;
        m_playing.Add(source);
    }

    internal void Register(AudioMixer mixer) => m_mixers.Add(mixer);

    internal void DeviceFailed(Exception e)
    {
        if (Device is NullAudioDevice) return;
        Log.Exception(e, "Audio device failed; sounds play silently from now on");
        var broken = Device;
        Device = new NullAudioDevice();
        try { broken.Dispose(); }
        catch { /* already broken */ }
    }

    internal void Tick()
    {
        var time = m_loop.Time;
        float real = time.UnscaledDelta;
        foreach (var m in m_mixers) m.Tick(real, time.Delta);

        if (m_paused) return;
        for (int i = m_playing.Count - 1; i >= 0; i--)
        {
            var s = m_playing[i];
            bool busy;
            try { busy = s.Advance(real, m_listenerVolume); }
            catch (Exception e)
            {
                Log.Exception(e, s.ToString());
                busy = false;
            }
            if (!busy && (!s.IsPaused || s.IsDestroyed))
            {
                m_playing.RemoveAt(i);
                s.m_inPlayingList = false;
            }
        }
    }
}
