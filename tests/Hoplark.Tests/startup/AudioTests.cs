/*
 * Checks AudioManager's channels, switches, saved settings, ad muting, callbacks and fades through
 * the state they leave in the mixer, audio sources, save data and sent events. xUnit makes a new
 * instance for each test, so the constructor prepares a fresh fixture and mixer delegate, and most
 * tests then call Audio() for a started manager. Tests of saved settings or of a missing delegate
 * build their own manager instead. Callbacks and fades are checked by stepping the fixture's loop
 * by chosen amounts, not by waiting.
 */
using Engine;
using Engine.Audio;
using TLAds.Ads;
using TLAnalytics.Analytics;
using TLAudio;
using TLAudio.Interface;
using TLCore.SaveData;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace Hoplark.Tests.Startup;

public class AudioTests : IDisposable
{
    readonly StartupFixture m_f = new();
    readonly AudioInterface m_delegate;
    /// <summary>
    /// Null until Audio() runs. A test that builds its own manager leaves it null, so Sfx can't be
    /// used there.
    /// </summary>
    AudioManager m_audio;

    public AudioTests()
    {
        m_f.WithCore();
        m_delegate = new SceneObject("Audio").AddComponent<AudioInterface>().UseDefaults(new AudioSoundList { ButtonNegative = Clip("negative", 0.1f) });
    }

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// The length in samples is seconds times the rate: 0.5 s gives 22,050 samples in one channel.
    /// Tests that wait for a clip's end rely on this length, and those that check a source's volume
    /// rely on the clip's own volume.
    /// </summary>
    static AudioClipReference Clip(string name, float seconds, float volume = 1f) =>
        new(AudioClip.Create(name, (int)(seconds * 44_100), 1, 44_100), volume);

    /// <summary>
    /// Initialise comes before Start, because the switches read in the first reach the mixer only
    /// in the second.
    /// </summary>
    AudioManager Audio()
    {
        m_audio = new AudioManager();
        m_audio.Initialise(m_delegate);
        m_audio.Start();
        return m_audio;
    }

    /// <summary>
    /// Read from the delegate's mixer rather than from m_audio, so it also works for a manager the
    /// test built itself.
    /// </summary>
    string Snapshot => m_delegate.m_audioMixer.CurrentSnapshot.Name;
    AudioSource Sfx => m_audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX);
    int OneShotObjects => SceneObject.FindAllOfType<AudioSource>().Count(s => s.Name == "One shot audio");

    /// <summary>
    /// Both switches start on, so the false, false case passes through "SFX" before it reaches
    /// "None".
    /// </summary>
    [Theory]
    [InlineData(true, true, "All")]
    [InlineData(true, false, "Music")]
    [InlineData(false, true, "SFX")]
    [InlineData(false, false, "None")]
    public void The_two_switches_pick_the_mixer_snapshot(bool music, bool sfx, string snapshot)
    {
        var audio = Audio();
        audio.MusicEnabled = music;
        audio.SFXEnabled = sfx;
        Assert.Equal(snapshot, Snapshot);
    }

    [Fact]
    public void Each_toggle_saves_both_switches_and_sends_one_player_interaction_even_when_unchanged()
    {
        var audio = Audio();
        audio.SFXEnabled = false;
        audio.SFXEnabled = false;
        audio.MusicEnabled = true;

        // The last argument is the opposite of the expected answer, so a switch that was never
        // saved can't pass by its fallback.
        Assert.False(m_f.Save.GetBool(BucketAudio.SFX_ENABLED, null, true));
        Assert.True(m_f.Save.GetBool(BucketAudio.MUSIC_ENABLED, null, false));
        var events = m_f.SentOf<PlayerInteractionSchema>()
            .Select(e => (e.GetDictValue<AppActionContext, string>(), e.GetDictValue<AppActionType, string>(), e.GetDictValue<AppActionValue, int>()))
            .ToArray();
        // Three assignments give three events, although the second SFX one and the music one
        // change nothing.
        Assert.Equal(new[] { ("Audio SFX", "TOGGLED", 0), ("Audio SFX", "TOGGLED", 0), ("Audio Music", "TOGGLED", 1) }, events);
    }

    [Fact]
    public void The_saved_switches_apply_at_start_not_before()
    {
        m_f.Save.SetBool(BucketAudio.SFX_ENABLED, null, false);
        var audio = new AudioManager();
        audio.Initialise(m_delegate);
        Assert.False(audio.SFXEnabled);
        Assert.True(audio.MusicEnabled);
        Assert.Equal("All", Snapshot);   // the mixer's starting snapshot until Start
        audio.Start();
        Assert.Equal("Music", Snapshot);
    }

    [Fact]
    public void The_mixer_groups_become_named_channels_kept_across_loads()
    {
        var audio = Audio();
        // The number in each name is the index that picks the channel.
        Assert.Equal(new[] { "Master Channel (0)", "Music Channel (1)", "SFX Channel (2)" }, audio.Channels.Select(c => c.Name));
        Assert.All(audio.Channels, c => Assert.Same(m_f.Loop.Scenes.KeptScene, c.SceneObject.Scene));
        Assert.Same(m_delegate.m_audioMixer.FindGroup("SFX"), Sfx.OutputAudioMixerGroup);
    }

    [Fact]
    public void An_ad_mutes_everything_until_it_ends_or_fails()
    {
        var audio = Audio();
        // With SFX off, the end of the ad must bring back "Music"; a plain return to the starting
        // "All" would fail.
        audio.SFXEnabled = false;
        AdEvents.SendAdStartedShowEvent();
        Assert.Equal("None", Snapshot);
        AdEvents.SendAdShownEvent("before_money_earned");
        Assert.Equal("Music", Snapshot);
        AdEvents.SendAdStartedShowEvent();
        AdEvents.SendAdFailedShowEvent();
        Assert.Equal("Music", Snapshot);
    }

    [Fact]
    public void A_busy_channel_drops_an_unforced_play_and_restarts_with_a_forced_one()
    {
        var audio = Audio();
        var first = Clip("first", 1f, 0.5f);
        var second = Clip("second", 1f);
        audio.Play(first, AudioManager.CHANNEL_SFX, 0, true, false, null, 1f);
        // The first flag is force and the second is loop. Without force the busy channel keeps the
        // first clip and its volume of 0.5.
        audio.Play(second, AudioManager.CHANNEL_SFX, 0, false, false, null, 1f);
        Assert.Same(first.audioClip, Sfx.Clip);
        Assert.Equal(0.5f, Sfx.Volume);

        audio.Play(second, AudioManager.CHANNEL_SFX, 0, true, true, null, 1.5f);
        Assert.Same(second.audioClip, Sfx.Clip);
        Assert.Equal((1f, 1.5f, true), (Sfx.Volume, Sfx.Pitch, Sfx.Loop));
    }

    [Fact]
    public void A_replaced_clip_never_calls_back_and_the_clip_that_ends_calls_back_once()
    {
        var audio = Audio();
        var calls = new List<string>();
        audio.Play(Clip("a", 1f), AudioManager.CHANNEL_SFX, 0, true, false, () => calls.Add($"a {m_f.Clock.Now:F1}"), 1f);
        m_f.Loop.StepSeconds(0.5);
        audio.Play(Clip("b", 1f), AudioManager.CHANNEL_SFX, 0, true, false, () => calls.Add($"b {m_f.Clock.Now:F1}"), 1f);

        // Now at 1.25 s: past a's end, before b's, which started at 0.5 s and ends at 1.5 s.
        m_f.Loop.StepSeconds(0.75);
        Assert.Empty(calls);   // a's end would have come at 1.0 s
        m_f.Loop.StepSeconds(0.5);
        Assert.Equal(new[] { "b 1.5" }, calls);
    }

    [Fact]
    public void A_looping_clip_calls_back_once_after_one_length_of_game_time()
    {
        var audio = Audio();
        int calls = 0;
        Engine.Time.Scale = 0f;
        audio.Play(Clip("loop", 0.5f), AudioManager.CHANNEL_MUSIC, 0, true, true, () => calls++, 1f);
        m_f.Loop.StepSeconds(2);
        Assert.Equal(0, calls);
        Engine.Time.Scale = 1f;
        // Two seconds hold four lengths of the 0.5 s loop, yet only the first calls back.
        m_f.Loop.StepSeconds(2);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Channel 3 is one past the mixer's three channels, 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(AudioManager.CHANNEL_ONESHOT)]
    [InlineData(3)]
    public void A_play_off_the_channels_is_a_free_standing_sound_that_follows_the_switch_and_ads(int channel)
    {
        var audio = Audio();
        audio.Play(Clip("pop", 0.5f), channel, 0, true, false, null, 1f);
        Assert.Equal(1, OneShotObjects);

        audio.SFXEnabled = false;
        audio.Play(Clip("pop", 0.5f), channel, 0, true, false, null, 1f);
        audio.SFXEnabled = true;
        AdEvents.SendAdStartedShowEvent();
        audio.PlayOneShot(Clip("pop", 0.5f), channel, 1f, 1f);
        // No time has been stepped, so the first sound's object still counts, and a total of 1
        // means neither later call added one.
        Assert.Equal(1, OneShotObjects);
    }

    [Fact]
    public void Without_a_delegate_every_play_is_free_standing_and_the_switches_stay_on()
    {
        var audio = new AudioManager();
        audio.Initialise(null);
        audio.Start();
        Assert.Empty(audio.Channels);
        Assert.True(audio.SFXEnabled && audio.MusicEnabled);
        audio.Play(Clip("pop", 0.5f), AudioManager.CHANNEL_SFX, 0, true, false, null, 1f);
        Assert.Equal(1, OneShotObjects);
        // Stop accepts a channel that doesn't exist, while GetChannel throws for it.
        audio.Stop(AudioManager.CHANNEL_SFX);
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.GetChannel(AudioManager.CHANNEL_SFX));
    }

    [Fact]
    public void A_second_fade_on_a_channel_replaces_the_first()
    {
        var audio = Audio();
        audio.Play(Clip("long", 5f), AudioManager.CHANNEL_SFX, 0, true, false, null, 1f);
        audio.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 0f, 2f);
        m_f.Loop.StepSeconds(0.5);
        // A quarter of the 2 s fade from 1 to 0 has passed, so the volume is near 0.75.
        Assert.InRange(Sfx.Volume, 0.7f, 0.8f);

        audio.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 1f, 0.5f);
        // Runs to 3 s, beyond the first fade's end at 2 s, so a fade still running underneath
        // would have pulled the volume down.
        m_f.Loop.StepSeconds(2.5);
        Assert.Equal(1f, Sfx.Volume);

        audio.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 0f, 1f);
        audio.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 0.25f, 0f);   // at once, and the fade is gone
        m_f.Loop.StepSeconds(1.5);
        Assert.Equal(0.25f, Sfx.Volume);

        audio.Play(Clip("again", 1f, 0.8f), AudioManager.CHANNEL_SFX, 0, true, false, null, 1f);
        Assert.Equal(0.8f, Sfx.Volume);   // clip volume × base volume again
    }

    [Fact]
    public void Pausing_fades_out_then_pauses_and_unpausing_resumes_and_fades_in()
    {
        var audio = Audio();
        var channel = audio.GetChannel(AudioManager.CHANNEL_MUSIC);
        audio.Play(Clip("music", 10f), AudioManager.CHANNEL_MUSIC, 0, true, true, null, 1f);
        var source = channel.GetAudioSource();

        audio.PauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        // The channel reports paused as soon as the fade begins; the source itself pauses only
        // once it is silent.
        Assert.True(channel.GetChannelPaused());
        m_f.Loop.StepSeconds(0.5);
        Assert.InRange(source.Volume, 0.4f, 0.6f);
        m_f.Loop.StepSeconds(0.6);
        Assert.Equal(0f, source.Volume);
        Assert.True(source.IsPaused);

        audio.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        // One step is enough for the source to resume, long before the fade in is complete.
        m_f.Loop.Step();
        Assert.False(source.IsPaused);
        m_f.Loop.StepSeconds(1.1);
        Assert.Equal(1f, source.Volume);
        Assert.False(channel.GetChannelPaused());
    }
}
