/*
 * Routes sounds to numbered AudioChannel objects, one per mixer group, and picks the mixer
 * snapshot that fits the music and sound switches. Initialise takes the delegate, subscribes to
 * the ad events, builds the channels and loads the saved switches; Start then applies them to the
 * mixer. Changing a switch later updates the mixer, saves both switches and sends an analytics
 * event. Ad events move the mixer to the silent snapshot and back without changing the switches.
 * Play requests for a number outside the channel list become free-standing clips.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using TLAds.Ads;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;

namespace TLAudio;

/// <summary>
/// The audio service: the mixer's groups as numbered channels, the music and sound switches applied as
/// snapshots and saved, silence while a full-screen ad shows, and channel fades.
/// </summary>
public sealed partial class AudioManager
{
    /// <summary>
    /// Lies outside the list on purpose of InRange, so Play and PlayOneShot hand a clip with this
    /// number to PlayClipAtPoint.
    /// </summary>
    public const int CHANNEL_ONESHOT = -1;
    /// <summary>
    /// This and the next two numbers are indexes into m_channels, so they hold only while the mixer
    /// returns its groups in the order master, music, effects.
    /// </summary>
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    public const string CHANNEL_NAME_FORMAT = "{0} Channel ({1})";
    public const string ANALYTICS_MUSIC = "Audio Music";
    public const string ANALYTICS_SFX = "Audio SFX";

    IDelegate m_delegate;
    List<AudioChannel> m_channels = new();
    bool m_sfxEnabled = true;
    bool m_musicEnabled = true;
    /// <summary>
    /// Kept beside the silent snapshot because PlayClipAtPoint checks it to start no free-standing
    /// clip during an ad.
    /// </summary>
    bool m_mutedForAds;
    /// <summary>
    /// The running fade of each channel, by channel number, so that a new fade can find and stop
    /// the old one.
    /// </summary>
    readonly Dictionary<int, IEnumerator> m_volumeFades = new();

    public IReadOnlyList<AudioChannel> Channels => m_channels;

    public AudioSoundList AudioSoundList => m_delegate?.GetAudioSoundList();

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            // The field is set first because the mixer update and the save both read it.
            m_musicEnabled = value;
            ApplySwitchChange(ANALYTICS_MUSIC, value);
        }
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            ApplySwitchChange(ANALYTICS_SFX, value);
        }
    }

    public void Initialise(IDelegate del)
    {
        m_delegate = del;
        AdEvents.AdStartedShow += HandleAdStartedShow;
        AdEvents.AdShown += HandleAdShown;
        AdEvents.AdFailedShow += HandleAdFailedShow;
        // Without a delegate there are no channels and the ad handlers change no mixer state, as
        // MuteForAds and UpdateChannels return early.
        if (del == null) return;
        PopulateChannels();
        // Written to the fields and not through the properties, so loading neither saves again nor
        // sends analytics. A missing save service or value counts as on.
        m_musicEnabled = Zozidovi.Core?.GetBool(BucketAudio.MUSIC_ENABLED, true) ?? true;
        m_sfxEnabled = Zozidovi.Core?.GetBool(BucketAudio.SFX_ENABLED, true) ?? true;
    }

    public void Start() => UpdateChannels();

    public void PopulateChannels()
    {
        m_channels = new List<AudioChannel>();
        var mixer = m_delegate?.GetAudioMixer();
        if (mixer == null) return;
        var groups = mixer.FindMatchingGroups("");
        for (int i = 0; i < groups.Length; i++)
        {
            // The index in the name is the channel number: a group "Music" at index 1 gives "Music
            // Channel (1)".
            var obj = new SceneObject(string.Format(CHANNEL_NAME_FORMAT, groups[i].Name, i));
            // The channel list outlives a scene load, so the objects it points to must as well.
            obj.KeepAcrossLoads();
            var channel = obj.AddComponent<AudioChannel>();
            channel.Init(groups[i]);
            m_channels.Add(channel);
        }
    }

    public void UpdateChannels()
    {
        if (m_delegate == null) return;
        // The snapshot is named after what stays audible: music on with sound off picks the music
        // snapshot.
        var snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => m_delegate.GetAllSnapshot(),
            (true, false) => m_delegate.GetMusicSnapshot(),
            (false, true) => m_delegate.GetSFXSnapshot(),
            _ => m_delegate.GetNoneSnapshot(),
        };
        m_delegate.GetAudioMixer()?.TransitionTo(snapshot, 0f);
    }

    /// <summary>
    /// Leaves the switches and their saved values alone, which is what lets UpdateChannels restore
    /// the right snapshot after the ad.
    /// </summary>
    public void MuteForAds()
    {
        if (m_delegate == null) return;
        m_delegate.GetAudioMixer()?.TransitionTo(m_delegate.GetNoneSnapshot(), 0f);
    }

    void ApplySwitchChange(string system, bool on)
    {
        UpdateChannels();
        SaveAudioSettings();
        ServiceAnalytics.Send(new PlayerInteractionSchema(system, PlayerInteractionSchema.InteractionAction.TOGGLED, on ? 1 : 0));
    }

    public void SaveAudioSettings()
    {
        Zozidovi.Core?.SetBool(BucketAudio.MUSIC_ENABLED, m_musicEnabled);
        Zozidovi.Core?.SetBool(BucketAudio.SFX_ENABLED, m_sfxEnabled);
    }

    void HandleAdStartedShow()
    {
        m_mutedForAds = true;
        MuteForAds();
    }

    void HandleAdShown(string placement)
    {
        m_mutedForAds = false;
        UpdateChannels();
    }

    /// <summary>
    /// A failed ad must lift the mute just as a shown one does, or the game would stay silent after
    /// it.
    /// </summary>
    void HandleAdFailedShow()
    {
        m_mutedForAds = false;
        UpdateChannels();
    }

    bool InRange(int channel) => channel >= 0 && channel < m_channels.Count;

    public void Play(AudioClipReference clipRef, int channel, ulong delay, bool force, bool looping, Action callback, float pitch)
    {
        if (clipRef?.audioClip == null) return;
        if (!InRange(channel))
        {
            // Only the clip reference goes on from here; delay, looping, callback and pitch belong
            // to channels.
            PlayClipAtPoint(clipRef, Vector3.Zero);
            return;
        }
        m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
    }

    public void PlayOneShot(AudioClipReference clip, int channel, float volume, float pitch)
    {
        if (clip == null) return;
        if (!InRange(channel))
        {
            PlayClipAtPoint(clip, Vector3.Zero);
            return;
        }
        m_channels[channel].PlayOneShot(clip, volume, pitch);
    }

    /// <summary>
    /// A free-standing one-shot at the world origin. It is a sound effect like any other: silent while the
    /// sound switch is off or an ad shows, and routed to the effects group when there is one.
    /// </summary>
    public void PlayClipAtPoint(AudioClipReference clip, Vector3 position)
    {
        if (clip?.audioClip == null) return;
        if (!m_sfxEnabled || m_mutedForAds) return;
        var source = AudioSource.PlayClipAtPoint(clip.audioClip, Vector3.Zero, 1f);
        // Needs at least three mixer groups; with fewer the source keeps the output it was created
        // with.
        if (source != null && InRange(CHANNEL_SFX)) source.OutputAudioMixerGroup = m_channels[CHANNEL_SFX].GetAudioMixerGroup();
    }

    public void Stop(int channel)
    {
        if (InRange(channel)) m_channels[channel].Stop();
    }

    /// <summary>
    /// The channel must exist: unlike Stop, this method and the other direct lookups index the list
    /// unchecked, and a bad number throws.
    /// </summary>
    public void SetLooping(int channel, bool looping) => m_channels[channel].SetLooping(looping);

    public AudioChannel GetChannel(int channel) => m_channels[channel];

    public AudioSource GetAudioSourceForChannel(int channel) => m_channels[channel].GetAudioSource();

    /// <summary>Moves the channel's volume to <paramref name="volume"/> over <paramref name="time"/> seconds; a later call replaces a running fade.</summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time)
    {
        var source = m_channels[channel].GetAudioSource();
        // Remove runs first, so the old entry goes even when there is no helper to stop the
        // routine with.
        if (m_volumeFades.Remove(channel, out var running) && CoroutineHelper.Exist) CoroutineHelper.Instance.Stop(running);
        // A zero or negative time sets the volume at once; the running fade is already stopped, so
        // it cannot overwrite this value.
        if (time <= 0f)
        {
            source.Volume = volume;
            return;
        }
        var fade = FadeVolume(channel, source, volume, time);
        // Stored before Run, so the entry is in place by the time the fade removes it at its end.
        m_volumeFades[channel] = fade;
        CoroutineHelper.Instance.Run(fade);
    }

    IEnumerator FadeVolume(int channel, AudioSource source, float target, float time)
    {
        float initial = source.Volume;
        float timer = 0f;
        while (timer < time)
        {
            timer += Engine.Time.Delta;
            // Computed from the start value, not step by step: from 1 to 0.2 over 2 seconds, at
            // 0.5 seconds the volume is 1 + 0.25 * -0.8 = 0.8. The clamp holds the last frame,
            // which may pass the end time.
            source.Volume = initial + Math.Clamp(timer / time, 0f, 1f) * (target - initial);
            yield return null;
        }
        source.Volume = target;
        // A finished fade takes itself out, so a later call does not try to stop it.
        m_volumeFades.Remove(channel);
    }

    public void PauseChannel(int channel, float time) => m_channels[channel].Pause(time);

    public void UnpauseChannel(int channel, float time) => m_channels[channel].Unpause(time);
}
