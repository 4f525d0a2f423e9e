namespace Engine.Animation;

/// <summary>
/// Plays a timed sequence: tracks that follow the playhead and markers that fire as it passes them.
/// The playhead runs on scaled game time (it slows and stops with the time scale) unless told otherwise.
/// </summary>
public sealed class TimelinePlayer : Component
{
    readonly List<TimelineTrack> m_tracks = new();
    readonly List<(double time, Action action)> m_markers = new();
    double m_duration = -1;

    public TimelinePlayState State { get; private set; } = TimelinePlayState.Stopped;
    public bool IsPlaying => State == TimelinePlayState.Playing;
    public bool PlayOnAwake { get; set; }
    public TimelineWrapMode WrapMode { get; set; } = TimelineWrapMode.None;
    public bool UseUnscaledTime { get; set; }
    /// <summary>The playhead's own speed factor on top of the time scale.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Playhead position in seconds.</summary>
    public double Time { get; set; }

    /// <summary>Seconds: the set value, else the end of the last track or marker.</summary>
    public double Duration
    {
        get
        {
            if (m_duration >= 0) return m_duration;
            double d = 0;
            foreach (var t in m_tracks) d = Math.Max(d, t.End);
            foreach (var m in m_markers) d = Math.Max(d, m.time);
            return d;
        }
        set => m_duration = value;
    }

    /// <summary>Raised when the playhead reaches the end with no looping (wrap None or Hold).</summary>
    public event Action<TimelinePlayer> Completed;
    /// <summary>Raised whenever the player stops, by the end or by <see cref="Stop"/>.</summary>
    public event Action<TimelinePlayer> Stopped;

    public IReadOnlyList<TimelineTrack> Tracks => m_tracks;

    public TimelineTrack AddTrack(TimelineTrack track)
    {
        m_tracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        return track;
    }

    public TimelineTrack AddTrack(string name, double start, double duration, Action<float> evaluate) =>
        AddTrack(new TimelineTrack(name, start, duration, evaluate));

    /// <summary>An action that runs once each time the playhead passes <paramref name="time"/>.</summary>
    public void AddMarker(double time, Action action)
    {
        if (action == null) throw new ArgumentNullException(nameof(action));
        m_markers.Add((Math.Max(0, time), action));
        m_markers.Sort((a, b) => a.time.CompareTo(b.time));
    }

    protected internal override void OnStart()
    {
        if (PlayOnAwake && State == TimelinePlayState.Stopped) Play();
    }

    public void Play()
    {
        if (State == TimelinePlayState.Playing) return;
        bool fromStop = State == TimelinePlayState.Stopped;
        State = TimelinePlayState.Playing;
        if (fromStop) Evaluate(Time - 1e-9, Time);
    }

    public void Pause()
    {
        if (State == TimelinePlayState.Playing) State = TimelinePlayState.Paused;
    }

    public void Resume()
    {
        if (State == TimelinePlayState.Paused) State = TimelinePlayState.Playing;
    }

    /// <summary>Stops and rewinds to 0; tracks inside the playhead hear that they were left.</summary>
    public void Stop()
    {
        if (State == TimelinePlayState.Stopped && Time == 0) return;
        State = TimelinePlayState.Stopped;
        Time = 0;
        foreach (var t in m_tracks) Leave(t);
        RaiseSafe(Stopped);
    }

    /// <summary>Moves the playhead and evaluates the tracks there, without firing markers in between.</summary>
    public void Seek(double time)
    {
        Time = Math.Clamp(time, 0, Duration);
        Evaluate(Time, Time);
    }

    protected internal override void OnUpdate()
    {
        if (State != TimelinePlayState.Playing) return;
        var time = SceneObject.Loop.Time;
        Advance((UseUnscaledTime ? time.UnscaledDelta : time.Delta) * Speed);
    }

    /// <summary>Moves a playing timeline on by <paramref name="seconds"/> now.</summary>
    public void Advance(double seconds)
    {
        if (State != TimelinePlayState.Playing || seconds <= 0 || double.IsNaN(seconds)) return;
        double duration = Duration;
        double from = Time, to = Time + seconds;
        if (to < duration || duration <= 0 && WrapMode == TimelineWrapMode.Hold)
        {
            Time = to;
            Evaluate(from, to);
            return;
        }
        switch (WrapMode)
        {
            case TimelineWrapMode.Loop when duration > 0:
                Evaluate(from, duration);
                foreach (var t in m_tracks) Leave(t);
                double rest = (to - duration) % duration;
                Time = rest;
                Evaluate(-1e-9, rest);
                break;
            case TimelineWrapMode.Hold:
                Time = duration;
                Evaluate(from, duration);
                if (from < duration) RaiseSafe(Completed);
                break;
            default:
                Time = duration;
                Evaluate(from, duration);
                State = TimelinePlayState.Stopped;
                Time = 0;
                foreach (var t in m_tracks) Leave(t);
                RaiseSafe(Completed);
                RaiseSafe(Stopped);
                break;
        }
    }

    void Evaluate(double from, double to)
    {
        foreach (var m in m_markers)
            if (m.time > from && m.time <= to) Safe(m.action, "marker");
        foreach (var t in m_tracks)
        {
            bool inside = to >= t.Start && to <= t.End;
            bool crossed = from < t.Start && to > t.End; // a step that jumped over the whole track
            if (inside || crossed)
            {
                if (!t.m_inside)
                {
                    t.m_inside = true;
                    if (t.Entered != null) Safe(t.Entered, t.Name);
                }
                float p = t.Duration <= 0 ? 1f : (float)Math.Clamp((to - t.Start) / t.Duration, 0, 1);
                if (t.Evaluate != null)
                {
                    try { t.Evaluate(p); }
                    catch (Exception ex) { Log.Exception(ex, $"Timeline '{Name}' {t.Name}"); }
                }
                if (crossed) Leave(t);
            }
            else Leave(t);
        }
    }

    void Leave(TimelineTrack t)
    {
        if (!t.m_inside) return;
        t.m_inside = false;
        if (t.Exited != null) Safe(t.Exited, t.Name);
    }

    void RaiseSafe(Action<TimelinePlayer> e)
    {
        if (e == null) return;
        try { e(this); }
        catch (Exception ex) { Log.Exception(ex, $"Timeline '{Name}'"); }
    }

    void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"Timeline '{Name}' {what}"); }
    }
}
