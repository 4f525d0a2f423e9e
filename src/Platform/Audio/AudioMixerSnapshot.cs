namespace Engine.Audio;

/// <summary>A saved set of group volumes that a mixer can blend to.</summary>
public sealed class AudioMixerSnapshot
{
    readonly Dictionary<AudioMixerGroup, float> m_volumes = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public IReadOnlyDictionary<AudioMixerGroup, float> VolumesDb => m_volumes;

    public AudioMixerSnapshot SetVolumeDb(AudioMixerGroup group, float db)
    {
        if (group == null || group.Mixer != Mixer) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        m_volumes[group] = Math.Clamp(db, AudioMixerGroup.MinDecibels, AudioMixerGroup.MaxDecibels);
        return this;
    }

    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float linear) => SetVolumeDb(group, AudioMixerGroup.LinearToDecibels(linear));

    /// <summary>Blends the mixer's groups to this snapshot over <paramref name="seconds"/> (0 or less: at once).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => Name;
}
