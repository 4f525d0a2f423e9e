/*
 * Plays clips through one audio source that Init creates and routes to a mixer group; until then
 * the play and pause methods start nothing. Play sets up the source and starts OnClipEnd, a
 * routine that waits out the clip's length and then runs the callback. Pause and Unpause act at
 * once for a zero time and otherwise start Lerp through ReplaceFade, which keeps a single fade
 * running.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using TLCore.Utils;

namespace TLAudio;

/// <summary>One playback channel: an audio source routed to one mixer group, with its own volume factor and pause fades.</summary>
public sealed class AudioChannel : BaseBehaviour
{
    /// <summary>
    /// Multiplied into the clip's volume by Play and used as the target of a timed Unpause;
    /// SetVolume stores it without touching the source.
    /// </summary>
    float m_baseVolume = 1f;
    AudioSource m_audioSource;
    Action m_callback;
    AudioMixerGroup m_audioMixerGroup;
    bool m_channelPaused;
    Routine m_pauseFn;
    Routine m_endWait;

    public void Init(AudioMixerGroup group)
    {
        m_audioMixerGroup = group;
        m_audioSource = SceneObject.AddComponent<AudioSource>();
        m_audioSource.OutputAudioMixerGroup = group;
    }

    public void Play(AudioClipReference clipRef, ulong delay, bool force, bool looping, Action callback, float pitch)
    {
        if (clipRef?.audioClip == null || m_audioSource == null) return;
        // Without force a busy channel drops the request whole, so the new callback is not stored
        // and the earlier one stays in place.
        if (m_audioSource.IsPlaying && !force) return;
        m_audioSource.Clip = clipRef.audioClip;
        m_audioSource.Pitch = pitch;
        m_callback = callback;
        m_audioSource.Volume = clipRef.volume * m_baseVolume;
        m_audioSource.Loop = looping;
        // The clip it replaces never reaches its end: its wait goes, so only the clip that ends calls back.
        if (m_endWait != null) StopRoutine(m_endWait);
        m_endWait = StartRoutine(OnClipEnd(clipRef.audioClip.Length));
        m_audioSource.Play(delay);
    }

    IEnumerator OnClipEnd(float seconds)
    {
        yield return new WaitSeconds(seconds);
        // Cleared before the callback runs, so a callback that calls Play again does not try to
        // stop the routine it is running in.
        m_endWait = null;
        var callback = m_callback;
        if (callback == null) yield break;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Audio: clip end callback"); }
    }

    public void PlayOneShot(AudioClipReference clipRef, float volume, float pitch)
    {
        if (clipRef?.audioClip == null || m_audioSource == null) return;
        m_audioSource.PlayOneShot(clipRef.audioClip, clipRef.volume * volume);
        m_audioSource.Pitch = pitch;
    }

    public void Stop() => m_audioSource?.Stop();

    public void SetLooping(bool looping)
    {
        if (m_audioSource != null) m_audioSource.Loop = looping;
    }

    public void Pause(float time)
    {
        m_channelPaused = true;
        if (m_audioSource == null) return;
        // Zero is handled apart because Lerp divides by the time.
        if (Approximately(time, 0f))
        {
            m_audioSource.Pause();
            return;
        }
        ReplaceFade(0f, time);
    }

    public void Unpause(float time)
    {
        m_channelPaused = false;
        if (m_audioSource == null) return;
        if (Approximately(time, 0f))
        {
            m_audioSource.UnPause();
            return;
        }
        ReplaceFade(m_baseVolume, time);
    }

    void ReplaceFade(float target, float time)
    {
        if (m_pauseFn != null) StopRoutine(m_pauseFn);
        m_pauseFn = StartRoutine(Lerp(target, time));
    }

    IEnumerator Lerp(float target, float time)
    {
        float start = m_audioSource.Volume;
        // A fade down to zero leaves the source paused, so a fade up from zero must resume it
        // first or the volume would rise on a silent source.
        if (start <= 0f && target > 0f) m_audioSource.UnPause();
        while (true)
        {
            float current = m_audioSource.Volume;
            if (Approximately(current, target))
            {
                m_audioSource.Volume = target;
                if (target <= 0f) m_audioSource.Pause();
                m_pauseFn = null;
                yield break;
            }
            // The rate is fixed by the starting distance: from 0.8 to 0 over 2 seconds, a frame of
            // 0.1 seconds moves 0.8 * 0.1 / 2 = 0.04.
            float step = Math.Abs(target - start) * Engine.Time.Delta / time;
            // Min and Max stop the last step exactly on the target, which lets the test above end
            // the loop instead of swinging around it.
            m_audioSource.Volume = current < target ? Math.Min(target, current + step) : Math.Max(target, current - step);
            yield return null;
        }
    }

    public void SetVolume(float volume) => m_baseVolume = volume;
    public float GetVolume() => m_baseVolume;
    public bool GetChannelPaused() => m_channelPaused;
    public AudioSource GetAudioSource() => m_audioSource;
    public AudioMixerGroup GetAudioMixerGroup() => m_audioMixerGroup;

    /// <summary>The engine's float test: equal within a millionth of the larger, or a few smallest floats.</summary>
    public static bool Approximately(float a, float b) =>
        Math.Abs(a - b) < Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}
