namespace Engine.Audio;

/// <summary>
/// Groups of volume (a tree under "Master") and snapshots of their volumes. A snapshot transition blends
/// every group the snapshot names, in decibels, over the given seconds of real time.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> m_groups = new();
    readonly List<AudioMixerSnapshot> m_snapshots = new();
    readonly Dictionary<string, AudioMixerGroup> m_exposed = new(StringComparer.Ordinal);
    readonly Dictionary<AudioMixerGroup, float> m_from = new();
    AudioMixerSnapshot m_target;
    float m_elapsed;
    float m_duration;

    /// <summary>A mixer with its "Master" group, ticked by the current loop's audio.</summary>
    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        m_groups.Add(Master);
        EngineLoop.Current?.Audio.Register(this);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => m_groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => m_snapshots;
    /// <summary>The snapshot last transitioned to (the first added until then).</summary>
    public AudioMixerSnapshot CurrentSnapshot { get; private set; }
    public bool InTransition => m_target != null;
    /// <summary>Snapshot blends run on real time (true, the default) or on scaled time.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A group needs a name.", nameof(name));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        if (g.Parent.Mixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        m_groups.Add(g);
        return g;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> (case-insensitive), in the mixer's order; "" gives all.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return m_groups.ToArray();
        return m_groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    public AudioMixerGroup FindGroup(string name) => m_groups.FirstOrDefault(g => g.Name == name);

    /// <summary>A snapshot; the first one added is the mixer's starting state and applies at once.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var s = new AudioMixerSnapshot(this, name);
        m_snapshots.Add(s);
        if (CurrentSnapshot == null) CurrentSnapshot = s;
        return s;
    }

    public AudioMixerSnapshot FindSnapshot(string name) => m_snapshots.FirstOrDefault(s => s.Name == name);

    /// <summary>Applies the start snapshot's values now (after they were filled in).</summary>
    public void ApplyCurrentSnapshot()
    {
        if (CurrentSnapshot == null) return;
        foreach (var kv in CurrentSnapshot.VolumesDb) kv.Key.VolumeDb = kv.Value;
    }

    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot == null || snapshot.Mixer != this) return;
        CurrentSnapshot = snapshot;
        if (!(seconds > 0f))
        {
            m_target = null;
            foreach (var kv in snapshot.VolumesDb) kv.Key.VolumeDb = kv.Value;
            return;
        }
        m_from.Clear();
        foreach (var kv in snapshot.VolumesDb) m_from[kv.Key] = kv.Key.VolumeDb;
        m_target = snapshot;
        m_elapsed = 0f;
        m_duration = seconds;
    }

    internal void Tick(float unscaled, float scaled)
    {
        if (m_target == null) return;
        m_elapsed += UseUnscaledTime ? unscaled : scaled;
        float t = Math.Clamp(m_elapsed / m_duration, 0f, 1f);
        foreach (var kv in m_target.VolumesDb)
        {
            float from = m_from.TryGetValue(kv.Key, out var f) ? f : kv.Key.VolumeDb;
            kv.Key.VolumeDb = from + (kv.Value - from) * t;
        }
        if (t >= 1f) m_target = null;
    }

    // ----- exposed parameters -----

    /// <summary>Names a group's volume (in dB) so that code can set it by <see cref="SetFloat"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group == null || group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        m_exposed[parameter] = group;
    }

    public bool SetFloat(string parameter, float db)
    {
        if (parameter == null || !m_exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        db = 0f;
        if (parameter == null || !m_exposed.TryGetValue(parameter, out var g)) return false;
        db = g.VolumeDb;
        return true;
    }

    public override string ToString() => Name;
}
