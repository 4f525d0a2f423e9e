namespace Engine.Audio;

/// <summary>A bus of a mixer: its volume (in decibels) scales every source routed to it and to its children.</summary>
public sealed class AudioMixerGroup
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    float m_db;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup Parent { get; }
    public bool Mute { get; set; }

    /// <summary>"Master/Music": the names from the root down.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Volume in decibels, -80 (silence) to +20; 0 is unchanged.</summary>
    public float VolumeDb
    {
        get => m_db;
        set => m_db = float.IsNaN(value) ? m_db : Math.Clamp(value, MinDecibels, MaxDecibels);
    }

    /// <summary>Volume as a gain factor (1 = 0 dB, 0 = silence).</summary>
    public float Volume
    {
        get => DecibelsToLinear(m_db);
        set => VolumeDb = LinearToDecibels(value);
    }

    /// <summary>The gain reaching a source: this group's and every parent's, 0 when any is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.Parent)
            {
                if (g.Mute) return 0f;
                v *= g.Volume;
            }
            return v;
        }
    }

    public static float DecibelsToLinear(float db) => db <= MinDecibels ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDecibels(float linear) =>
        float.IsNaN(linear) || linear <= 0.0001f ? MinDecibels : Math.Clamp(20f * MathF.Log10(linear), MinDecibels, MaxDecibels);

    public override string ToString() => Name;
}
