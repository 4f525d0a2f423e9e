/*
 * Checks how an AudioMixer turns group volumes, mutes and snapshots into the levels its groups
 * report. Mixer builds Music and SFX under the master with four snapshots, each of which sets both
 * groups, so a transition always has a target for the two of them. Timed transitions advance only
 * as the loop steps, at 0.25 s a frame, so the loop is made before the mixer.
 */
using Engine;
using Engine.Audio;

namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    // The mixer the sound service expects: master, music and sound effects, with its four snapshots.
    static (EngineLoop, AudioMixer, AudioMixerGroup music, AudioMixerGroup sfx) Mixer()
    {
        var loop = new EngineLoop(new ManualClock { FrameSeconds = 0.25 });
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        mixer.AddSnapshot("All").SetVolumeDb(music, 0).SetVolumeDb(sfx, 0);
        mixer.AddSnapshot("None").SetVolumeDb(music, -80).SetVolumeDb(sfx, -80);
        mixer.AddSnapshot("Music").SetVolumeDb(music, 0).SetVolumeDb(sfx, -80);
        mixer.AddSnapshot("SFX").SetVolumeDb(music, -80).SetVolumeDb(sfx, 0);
        return (loop, mixer, music, sfx);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_and_gain_convert_both_ways(float db, float linear)
    {
        Assert.Equal(linear, AudioMixerGroup.DecibelsToLinear(db), 3);
        // A gain of 0 has no finite decibel value, so it reads back as the floor of -80, checked
        // exactly rather than rounded.
        if (linear > 0f) Assert.Equal(db, AudioMixerGroup.LinearToDecibels(linear), 2);
        else Assert.Equal(-80f, AudioMixerGroup.LinearToDecibels(linear));
    }

    [Fact]
    public void Groups_come_in_the_mixers_order_under_master_and_a_parent_scales_its_children()
    {
        var (_, mixer, music, sfx) = Mixer();
        Assert.Equal(new[] { "Master", "Music", "SFX" }, mixer.FindMatchingGroups("").Select(g => g.Name));
        // The search ignores case, and an empty text matches all the groups, master first.
        Assert.Equal(new[] { music }, mixer.FindMatchingGroups("music"));
        Assert.Equal("Master/SFX", sfx.Path);

        mixer.Master.Volume = 0.5f;
        sfx.Volume = 0.5f;
        // Gains multiply down the tree: 0.5 on the master times 0.5 on SFX is 0.25. Muting the
        // master therefore silences Music as well.
        Assert.Equal(0.25f, sfx.EffectiveVolume, 3);
        mixer.Master.Mute = true;
        Assert.Equal(0f, music.EffectiveVolume);
    }

    [Fact]
    public void A_snapshot_transition_of_zero_is_immediate_and_a_timed_one_blends_in_decibels_on_real_time()
    {
        var (loop, mixer, music, sfx) = Mixer();
        mixer.FindSnapshot("Music").TransitionTo(0f);
        Assert.Equal((0f, -80f), (music.VolumeDb, sfx.VolumeDb));
        Assert.Equal("Music", mixer.CurrentSnapshot.Name);

        loop.Time.Scale = 0f;                               // a paused game still fades its sound
        mixer.FindSnapshot("SFX").TransitionTo(1f);
        loop.Step(2);
        // Half way through, both groups are at the midpoint in decibels, (0 - 80) / 2 = -40.
        // Blending the gains instead would give about -6 dB.
        Assert.Equal((-40f, -40f), (music.VolumeDb, sfx.VolumeDb));
        Assert.True(mixer.InTransition);
        loop.Step(2);
        Assert.Equal((-80f, 0f), (music.VolumeDb, sfx.VolumeDb));
        Assert.False(mixer.InTransition);
    }

    [Fact]
    public void A_new_transition_starts_from_where_the_last_one_got_to()
    {
        var (loop, mixer, music, _) = Mixer();
        mixer.FindSnapshot("None").TransitionTo(1f);
        loop.Step(2);
        mixer.FindSnapshot("All").TransitionTo(1f);
        loop.Step(2);
        // The first fade got from 0 to -40 before it was replaced; half of the way from there back
        // to 0 is -20.
        Assert.Equal(-20f, music.VolumeDb, 3);
    }

    [Fact]
    public void Exposed_volumes_are_set_by_name_and_unknown_names_answer_false()
    {
        var (_, mixer, music, _) = Mixer();
        mixer.ExposeVolume("MusicVolume", music);
        Assert.True(mixer.SetFloat("MusicVolume", -12f));
        Assert.True(mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-12f, db);
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat(null, out _));
        music.VolumeDb = 500f;
        // Levels above the range are held at +20 dB.
        Assert.Equal(20f, music.VolumeDb);
    }
}
