namespace Engine.Audio;

/// <summary>
/// One sound being played: a source's main clip or one of its one-shots. A source keeps its voices and
/// plays them again for the same clip, so playing makes no new object once a voice exists.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public float VolumeScale { get; internal set; }
    public bool IsOneShot { get; }
    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }
    /// <summary>The gain sent to the device: source, group, listener and one-shot scale together.</summary>
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    public bool Loop { get; internal set; }
    public bool Paused { get; internal set; }

    /// <summary>The device was told to start it and not yet to stop it.</summary>
    internal bool Started { get; set; }

    /// <summary>The device's own handle for this voice; it may outlive a stop, for the next start.</summary>
    internal object DeviceData { get; set; }
}
