namespace Engine.Audio;

/// <summary>
/// A sound held in memory: float samples in -1..1, interleaved by channel. A clip over shared samples
/// (made by a recipe, say) takes them when first used and copies them only if it is written to.
/// </summary>
public sealed class AudioClip
{
    float[] m_data;
    Lazy<float[]> m_source;
    int m_frames;

    AudioClip(string name, int frames, int channels, int frequency)
    {
        Name = name ?? "";
        m_frames = frames;
        Channels = channels;
        Frequency = frequency;
        m_data = new float[frames * channels];
    }

    AudioClip(string name, Lazy<float[]> shared, int channels, int frequency)
    {
        Name = name ?? "";
        m_frames = -1;
        Channels = channels;
        Frequency = frequency;
        m_source = shared;
    }

    /// <summary>
    /// A clip over samples made elsewhere when first needed and shared with other clips (never written
    /// through: writing to the clip copies them first). The samples must already be in -1..1.
    /// </summary>
    public static AudioClip Create(string name, Lazy<float[]> shared, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(shared);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, shared, channels, frequency);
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
    public int Frames => m_frames >= 0 ? m_frames : m_frames = Data.Length / Channels;
    public int Samples => Frames;
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frequency == 0 ? 0f : Frames / (float)Frequency;

    internal float[] Data => m_data ??= m_source.Value;

    /// <summary>What the output device keeps for this clip (a loaded sound); released with the device.</summary>
    internal object DeviceData { get; set; }

    /// <summary>Copies samples out from frame <paramref name="offsetFrames"/>; false when out of range.</summary>
    public bool GetData(float[] destination, int offsetFrames)
    {
        if (destination == null || offsetFrames < 0 || offsetFrames > Frames) return false;
        int start = offsetFrames * Channels;
        int n = Math.Min(destination.Length, Data.Length - start);
        Array.Copy(Data, start, destination, 0, n);
        return true;
    }

    /// <summary>Copies samples in from frame <paramref name="offsetFrames"/>, clamped to -1..1; false when out of range.</summary>
    public bool SetData(float[] source, int offsetFrames)
    {
        if (source == null || offsetFrames < 0 || offsetFrames > Frames) return false;
        if (m_source != null)
        {
            m_data = (float[])Data.Clone();   // the shared samples stay as they were for the other clips
            m_source = null;
        }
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
