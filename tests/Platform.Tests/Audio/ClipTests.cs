/*
 * Checks audio clips from two sides: raw sample storage in AudioClip, and the clips ClipSynth
 * makes from a recipe name. Each test creates its own clips and judges them by reading samples
 * back with GetData into a buffer sized from the clip. The recipe theory takes its cases from
 * ClipSynth.Recipes, so a new recipe is covered without an edit here.
 */
using Engine.Audio;

namespace Platform.Tests.Audio;

public class ClipTests
{
    [Fact]
    public void A_clip_knows_its_length_and_keeps_samples_in_range()
    {
        // 22,050 frames at 44,100 per second last 0.5 s; the two channels do not lengthen the
        // clip.
        var clip = AudioClip.Create("c", 22_050, 2, 44_100);
        Assert.Equal(0.5f, clip.Length);
        Assert.True(clip.SetData(new[] { 2f, -3f, float.NaN, 0.25f }, 10));
        var back = new float[4];
        Assert.True(clip.GetData(back, 10));
        // Out-of-range samples are clamped to -1..1 and NaN is stored as 0.
        Assert.Equal(new[] { 1f, -1f, 0f, 0.25f }, back);
        // The offset counts frames: 30,000 would fit among 44,100 interleaved samples but lies
        // past frame 22,050, so the write is refused.
        Assert.False(clip.SetData(new float[2], 30_000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", 10, 1, 0));
    }

    public static TheoryData<string> Recipes => new(ClipSynth.Recipes);

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_makes_an_audible_clip_within_range_and_the_same_each_time(string recipe)
    {
        var a = ClipSynth.Create(recipe, "Sound");
        var b = ClipSynth.Create(recipe);
        Assert.Equal("Sound", a.Name);
        Assert.Equal(ClipSynth.SampleRate, a.Frequency);
        Assert.InRange(a.Length, 0.02f, 20f);
        var sa = new float[a.Frames];
        var sb = new float[b.Frames];
        a.GetData(sa, 0);
        b.GetData(sb, 0);
        float peak = sa.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 1f);
        Assert.Equal(sa, sb);
    }

    [Fact]
    public void The_music_loops_are_long_and_an_unknown_recipe_gives_a_short_silence()
    {
        Assert.True(ClipSynth.Create("music").Length > 4f);
        Assert.True(ClipSynth.Create("music-menu").Length > 4f);
        var missing = ClipSynth.Create("no-such-recipe");
        var data = new float[missing.Frames];
        missing.GetData(data, 0);
        Assert.All(data, v => Assert.Equal(0f, v));
        Assert.True(missing.Length > 0f);
        Assert.False(ClipSynth.Has(null));
    }

    [Fact]
    public void Clips_of_one_recipe_share_its_samples_until_one_is_written_to()
    {
        var a = ClipSynth.Create("coin");
        var b = ClipSynth.Create("coin");
        // Read before the write to a, to show afterwards that b kept its samples.
        var before = new float[b.Frames];
        b.GetData(before, 0);

        Assert.True(a.SetData(new float[] { 0.5f, 0.5f }, 0));

        var first = new float[2];
        a.GetData(first, 0);
        Assert.Equal(new[] { 0.5f, 0.5f }, first);
        var after = new float[b.Frames];
        b.GetData(after, 0);
        Assert.Equal(before, after);
        Assert.Equal(a.Frames, b.Frames);
    }
}
