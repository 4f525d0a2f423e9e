namespace Engine.Audio;

/// <summary>A sound held in memory: float samples in -1..1, interleaved by channel.</summary>
public sealed class AudioClip
{
    readonly float[] m_data;

    AudioClip(string name, int frames, int channels, int frequency)
    {
        Name = name ?? "";
        Frames = frames;
        Channels = channels;
        Frequency = frequency;
        m_data = new float[frames * channels];
    }

    /// <summary>A silent clip of <paramref name="frames"/> frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, frames, channels, frequency);
    }

    /// <summary>A clip over <paramref name="samples"/> (copied), interleaved by channel.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (samples == null) throw new ArgumentNullException(nameof(samples));
        var clip = Create(name, samples.Length / Math.Max(1, channels), channels, frequency);
        clip.SetData(samples, 0);
        return clip;
    }

    public string Name { get; set; }
    /// <summary>Frames (samples per channel).</summary>
    public int Frames { get; }
    public int Samples => Frames;
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frequency == 0 ? 0f : Frames / (float)Frequency;

    internal float[] Data => m_data;

    /// <summary>What the output device keeps for this clip (a loaded sound); released with the device.</summary>
    internal object DeviceData { get; set; }

    /// <summary>Copies samples out from frame <paramref name="offsetFrames"/>; false when out of range.</summary>
    public bool GetData(float[] destination, int offsetFrames)
    {
        if (destination == null || offsetFrames < 0 || offsetFrames > Frames) return false;
        int start = offsetFrames * Channels;
        int n = Math.Min(destination.Length, m_data.Length - start);
        Array.Copy(m_data, start, destination, 0, n);
        return true;
    }

    /// <summary>Copies samples in from frame <paramref name="offsetFrames"/>, clamped to -1..1; false when out of range.</summary>
    public bool SetData(float[] source, int offsetFrames)
    {
        if (source == null || offsetFrames < 0 || offsetFrames > Frames) return false;
        int start = offsetFrames * Channels;
        int n = Math.Min(source.Length, m_data.Length - start);
        for (int i = 0; i < n; i++)
        {
            float v = source[i];
            m_data[start + i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return true;
    }

    public override string ToString() => Name;
}
