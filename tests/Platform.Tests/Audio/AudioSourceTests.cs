using System.Numerics;
using Engine;
using Engine.Audio;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    // A one-second clip at 1 kHz (small, exact), played on quarter-second frames.
    static AudioClip Clip(float seconds = 1f, string name = "tone") => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    static (EngineLoop, AudioSource) Source(float clipSeconds = 1f)
    {
        var loop = new EngineLoop(new ManualClock { FrameSeconds = 0.25 });
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Clip(clipSeconds);
        return (loop, source);
    }

    /// <summary>
    /// The clip position is frames * 0.25 * pitch, wrapped at one second when looping. Six frames
    /// at pitch 0.5 give 0.75, and five at pitch 1 give 1.25, which wraps to 0.25. Without a loop,
    /// reaching the end stops the source and puts its time back to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 2, true, 0.5f)]
    [InlineData(1f, false, 4, false, 0f)]      // a one-pass clip ends and rewinds
    [InlineData(2f, false, 2, false, 0f)]      // pitch 2 plays the second in half the time
    [InlineData(1f, true, 5, true, 0.25f)]     // a loop wraps
    [InlineData(0.5f, true, 6, true, 0.75f)]
    public void Playback_runs_on_real_time_at_the_pitch_rate(float pitch, bool loopClip, int frames, bool playing, float time)
    {
        var (loop, s) = Source();
        s.Pitch = pitch;
        s.Loop = loopClip;
        loop.Time.Scale = 0f;                  // game time stopped: sound goes on
        s.Play();
        loop.Step(frames);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(time, s.Time, 4);
    }

    [Fact]
    public void A_delayed_play_counts_output_samples_and_is_playing_while_it_waits()
    {
        var (loop, s) = Source();
        // The delay is counted at DelaySampleRate, not at the clip's own 1000 Hz, so half that
        // rate is half a second whatever the clip.
        s.Play((ulong)AudioSource.DelaySampleRate / 2);   // half a second
        Assert.True(s.IsPlaying);
        loop.Step();
        Assert.Equal(0f, s.Time);
        loop.Step(2);                                      // 0.75 s: a quarter second into the clip
        Assert.Equal(0.25f, s.Time, 4);

        // The clip was 0.25 s in. After three frames the new one-second wait still has 0.25 s to
        // go, and a time of 0 shows that the old position was dropped.
        s.PlayDelayed(1f);                                 // playing again restarts the wait
        loop.Step(3);
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_stops_them_all()
    {
        var (loop, s) = Source();
        var blip = Clip(0.5f, "blip");
        s.PlayOneShot(blip, 0.5f);
        s.PlayOneShot(blip);
        // The main clip was never started, so the one-shots alone are enough to make the source
        // count as playing.
        Assert.True(s.IsPlaying);
        Assert.Equal(2, s.PlayingOneShots);
        loop.Step(2);
        Assert.False(s.IsPlaying);                         // both ended after half a second

        s.Play();
        s.PlayOneShot(blip);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.PlayingOneShots);
        s.PlayOneShot(null);                               // nothing to play: ignored
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_freezes_time_and_unpause_carries_on()
    {
        var (loop, s) = Source();
        s.Play();
        loop.Step();
        s.Pause();
        // Eight frames are 2 s, twice the clip's length, so if the pause let time through the clip
        // would have ended.
        loop.Step(8);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.25f, s.Time, 4);
        s.UnPause();
        loop.Step();
        Assert.Equal(0.5f, s.Time, 4);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void The_listener_pauses_everything_it_found_playing_and_only_that()
    {
        var (loop, s) = Source();
        var other = s.SceneObject.AddComponent<AudioSource>();
        other.Clip = s.Clip;
        s.Play();
        other.Play();
        other.Pause();                                     // its owner paused it
        loop.Step();
        AudioListener.Pause = true;
        loop.Step(2);
        // Only the frame before the listener's pause counts; the two after it add nothing.
        Assert.Equal(0.25f, s.Time, 4);
        AudioListener.Pause = false;
        Assert.True(s.IsPlaying);
        // Lifting the listener's pause must not resume a source that its owner had paused
        // separately.
        Assert.True(other.IsPaused);
    }

    [Fact]
    public void Volume_reaching_the_device_multiplies_source_group_and_listener_and_mute_silences()
    {
        var (loop, s) = Source();
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        sfx.Volume = 0.5f;
        mixer.Master.Volume = 0.5f;
        s.OutputAudioMixerGroup = sfx;
        s.Volume = 0.8f;
        AudioListener.Volume = 0.5f;
        s.Play();
        loop.Step();
        // 0.8 source * 0.5 group * 0.5 master * 0.5 listener = 0.1. The output volume is read
        // after a frame has run, both here and after muting.
        Assert.Equal(0.1f, s.OutputVolume, 4);
        s.Mute = true;
        loop.Step();
        Assert.Equal(0f, s.OutputVolume);
        Assert.True(s.IsPlaying);                          // muted still plays
    }

    [Fact]
    public void Setting_time_seeks_within_the_clip_and_values_out_of_range_are_clamped()
    {
        var (_, s) = Source();
        s.Play();
        s.Time = 0.6f;
        // 0.6 s at 1000 samples a second is sample 600.
        Assert.Equal(600, s.TimeSamples);
        s.Time = 9f;
        Assert.Equal(1f, s.Time);
        s.Volume = 4f;
        s.Pitch = -1f;
        // Volume is held to at most 1, and a negative pitch becomes 0.01, so playback can be
        // slowed a great deal but not reversed.
        Assert.Equal((1f, 0.01f), (s.Volume, s.Pitch));
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_disabling_a_playing_one_stops_it()
    {
        var (loop, s) = Source();
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play();                                          // logged and refused
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        s.PlayOnAwake = true;
        s.Enabled = false;
        // PlayOnAwake was set with the source already enabled, so it takes this switch off and on
        // to act on it.
        s.Enabled = true;                                  // enabling plays a play-on-awake source
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_cleans_up_its_object_when_it_ends()
    {
        var loop = new EngineLoop(new ManualClock { FrameSeconds = 0.25 });
        var s = AudioSource.PlayClipAtPoint(Clip(0.5f), new Vector3(1, 2, 3));
        Assert.True(s.IsPlaying);
        Assert.Null(s.OutputAudioMixerGroup);
        // Three frames are 0.75 s, enough for the half-second clip to end and its temporary object
        // to be removed.
        loop.Step(3);
        Assert.True(s.SceneObject.IsDestroyed);
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
    }

    /// <summary>Records what the sources ask of the device, with room set aside so recording makes no garbage.</summary>
    sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// A list that had to grow would allocate inside the measured calls and be mistaken for
        /// garbage from the source.
        /// </summary>
        public readonly List<(string op, AudioVoice voice)> Calls = new(4096);
        public string Name => "recording";
        public bool IsAudible => true;
        public void Start(AudioVoice voice) => Calls.Add(("start", voice));
        public void Restart(AudioVoice voice) { }
        public void Stop(AudioVoice voice) => Calls.Add(("stop", voice));
        public void Release(AudioVoice voice) => Calls.Add(("release", voice));
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(AudioVoice voice) { }
        public void SetMasterVolume(float volume) { }
        public void Dispose() { }
        /// <summary>
        /// Distinct counts voices rather than calls, so a voice started twenty times appears once,
        /// in the order of first use.
        /// </summary>
        public IEnumerable<AudioVoice> Voices(string op) => Calls.Where(c => c.op == op).Select(c => c.voice).Distinct();
    }

    [Fact]
    public void A_clip_played_again_reuses_its_voice_so_playing_makes_no_garbage_once_warm()
    {
        var (loop, s) = Source(0.25f);                     // each clip ends within one frame
        var device = new RecordingDevice();
        loop.Audio.UseDevice(device);
        var blip = Clip(0.25f, "blip");
        // This first round is the warm-up: it creates the two voices that later rounds are
        // expected to reuse, before anything is measured.
        s.Play();
        s.PlayOneShot(blip);
        loop.Step(2);

        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            // Only the two play calls lie between the readings; what the frames allocate is left
            // out. The counter covers the current thread alone, so work on other threads does not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Play();
            s.PlayOneShot(blip, 0.5f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Both clips must have ended before the next round, because a voice that is still
            // playing cannot be reused and a new one would be needed.
            loop.Step(2);
        }
        Assert.Equal(0, allocated);
        Assert.Equal(2, device.Voices("start").Count());   // one voice for the main clip, one for the one-shot
        Assert.Empty(device.Voices("release"));

        // Overlapping one-shots of one clip each have a voice; another main clip lets the old voice go.
        s.PlayOneShot(blip);
        s.PlayOneShot(blip);
        Assert.Equal(2, s.PlayingOneShots);
        // The main clip was played before the one-shot in the warm-up, so the first voice started
        // is the main one.
        var oldMain = device.Voices("start").First();
        s.Clip = Clip(0.25f, "other");
        s.Play();
        Assert.Equal(new[] { oldMain }, device.Voices("release"));

        // A destroyed source lets go of every voice it kept.
        SceneObject.Destroy(s.SceneObject);
        loop.Step();
        // Four voices have been started by now: two for main clips and two for the overlapping
        // one-shots. The old main voice was released earlier, and destroying the source accounts
        // for the other three.
        Assert.Equal(device.Voices("start").Count(), device.Voices("release").Count());
    }

    sealed class BrokenDevice : IAudioDevice
    {
        /// <summary>
        /// Release is not implemented here, which compiles only because IAudioDevice gives that
        /// method a default body.
        /// </summary>
        public string Name => "broken";
        public bool IsAudible => true;
        public void Start(AudioVoice voice) => throw new IOException("device unplugged");
        public void Restart(AudioVoice voice) { }
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(AudioVoice voice) { }
        public void SetMasterVolume(float volume) { }
        public void Dispose() { }
    }

    [Fact]
    public void A_failing_device_is_replaced_by_the_null_device_and_play_goes_on()
    {
        var (loop, s) = Source();
        loop.Audio.UseDevice(new BrokenDevice());
        s.Play();
        // The swap has happened by the time Play returns, with no frame run: the exception from
        // Start is caught on the way and does not reach the caller.
        Assert.IsType<NullAudioDevice>(loop.Audio.Device);
        loop.Step();
        Assert.True(s.IsPlaying);
        // The playhead moves on by one frame on the replacement device, so the position does not
        // depend on the device that failed.
        Assert.Equal(0.25f, s.Time, 4);
    }

    [Fact]
    public void Tests_run_on_the_null_device()
    {
        // No device is chosen here, so this is what a new loop starts with. A test that needs
        // device calls has to install its own device before playing.
        var (loop, _) = Source();
        Assert.IsType<NullAudioDevice>(loop.Audio.Device);
        Assert.False(loop.Audio.Device.IsAudible);
    }
}
