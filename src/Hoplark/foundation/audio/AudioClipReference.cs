/*
 * Pairs a clip with a volume factor that AudioChannel multiplies into the source's or the
 * one-shot's volume when it plays.
 */
using Engine.Audio;

namespace TLAudio;

/// <summary>A clip and its own volume.</summary>
[Serializable]
public sealed class AudioClipReference
{
    public AudioClip audioClip;
    public float volume = 1f;

    public AudioClipReference() { }

    public AudioClipReference(AudioClip clip, float volume = 1f)
    {
        audioClip = clip;
        this.volume = volume;
    }
}
