/*
 * Tests the collect, double and triple buttons of an earnings pay-out: when they appear, which
 * offer is picked, what a press pays and how ignored doubles are counted. The constructor builds a
 * fresh save, a stub for rewarded ads and a button panel with hidden visuals. A test then calls
 * Config, steps the game loop so that the delays run, and presses a button by calling its handler.
 * Results are read from the visuals, from the stored ignore count, and from the payouts and ad
 * locations that the callbacks collect.
 */
using Engine;
using Engine.UI;
using TLCore.SaveData;
using TLGameSettings.GameSettings;
using static VideoEarningsButtons;

namespace Hoplark.Tests.Game;

public class VideoEarningsButtonsTests : IDisposable
{
    readonly GameHost m_game = new();
    readonly VideoEarningsButtons m_buttons;
    /// <summary>
    /// Filled by the callback that Config hands to the buttons, so its order is the order of the
    /// payouts.
    /// </summary>
    readonly List<(ButtonTypePressed type, int multiplier)> m_paid = new();
    readonly List<string> m_ads = new();
    /// <summary>
    /// Read by the ad stub when a video is requested, not when the stub is set up, so a test can
    /// still change it after construction.
    /// </summary>
    Tovrel.RewardResult m_answer = Tovrel.RewardResult.Finished;

    /// <summary>The kit's bucket, registered here so the ignore count is stored.</summary>
    sealed class SubmoduleSave : TLCore.Interface.SaveDataInterface
    {
        public override void CreateProjectBuckets(List<BucketBase> buckets) => buckets.Add(new BucketGameplaySubmodule());
    }

    public VideoEarningsButtonsTests()
    {
        // The save gets its bucket before it is handed to the static core, and the core is reset
        // in between so that nothing from an earlier test remains.
        var save = new SaveDataManager();
        save.Initialise(new SceneObject("Save").AddComponent<SubmoduleSave>());
        TLCore.Zozidovi.Reset();
        TLCore.Zozidovi.InitialiseCoreZozidovi(save, null);
        // The stub answers inside the request itself, so the outcome of a double or triple press
        // is known as soon as the handler returns.
        Tovrel.s_rewardAds = () => (location, done) => { m_ads.Add(location); done(m_answer); };
        var obj = new SceneObject("Buttons");
        m_buttons = obj.AddComponent<VideoEarningsButtons>();
        foreach (var config in new[] { m_buttons.m_collectButton, m_buttons.m_doubleButton, m_buttons.m_tripleButton })
        {
            var visual = SceneObject.Create<RectTransform>("Visual", obj.Transform);
            config.m_visual = visual;
            config.m_text = visual.AddComponent<Text>();
            config.m_button = visual.AddComponent<Button>();
            // Hidden from the start, so a visual found active in a test was shown by the buttons
            // themselves.
            visual.SetActive(false);
        }
    }

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// The two delays differ in unit: the collect delay counts seconds, the offer delay
    /// milliseconds. The defaults therefore mean 1 s for collect and 1500 ms for the offer.
    /// </summary>
    static GameSettings.VideoRewardButtonSettings Settings(int ignoreTarget = 2, long collectDelay = 1, long offerDelay = 1500, bool resetOnTriple = false) => new()
    {
        adLocationDouble = "double_spot", adLocationTriple = "triple_spot", earningsType = "OFFLINE", ignoreDoubleTargetShowTriple = ignoreTarget,
        collectButtonDelayTime = collectDelay, doubleTripleButtonDelayTime = offerDelay, resetDoubleIgnoreCount = resetOnTriple,
    };

    /// <summary>
    /// The last argument must match the earningsType given in Settings, or the count read here is
    /// not the one the buttons write.
    /// </summary>
    int IgnoreCount => Tovrel.GetInt(IGNORE_COUNT_KEY, 0, "OFFLINE");

    /// <summary>
    /// A negative claimDelay leaves the collect delay to the settings; zero or more replaces it.
    /// </summary>
    void Config(GameSettings.VideoRewardButtonSettings settings, bool forceTriple = false, float claimDelay = -1f) =>
        m_buttons.Config(40, settings, null, (t, m) => m_paid.Add((t, m)), forceTriple, null, claimDelay);

    [Theory]
    [InlineData(1500, 0.9f, false)]     // 1500 ms waits 1 s
    [InlineData(1500, 1.1f, true)]
    [InlineData(999, 0.05f, true)]      // 999 ms waits no time at all
    public void The_offer_shows_after_its_delay_in_whole_seconds(long delayMs, float after, bool shown)
    {
        Config(Settings(offerDelay: delayMs));
        m_game.Loop.StepSeconds(after);
        Assert.Equal(shown, m_buttons.m_doubleButton.m_visual.ActiveSelf);
        // The fresh ignore count of 0 is below the default target of 2, so the double is the offer
        // here and the triple must stay hidden.
        Assert.False(m_buttons.m_tripleButton.m_visual.ActiveSelf);
    }

    [Theory]
    [InlineData(-1f, 0.9f, false)]    // falls back to the settings' 1 s
    [InlineData(0f, 1.1f, true)]
    [InlineData(0.5f, 0.6f, true)]
    public void The_collect_button_waits_for_the_override_or_the_settings(float claimDelay, float after, bool shown)
    {
        Config(Settings(collectDelay: 1), claimDelay: claimDelay);
        m_game.Loop.StepSeconds(after);
        Assert.Equal(shown, m_buttons.m_collectButton.m_visual.ActiveSelf);
        Assert.Equal("Collect 40", m_buttons.m_collectButton.m_text.Value);
    }

    [Fact]
    public void The_triple_shows_once_the_double_was_left_often_enough_and_always_with_a_target_of_zero()
    {
        // Trace with a target of 2: the count is 0 in the first round and 1 in the second, so the
        // double shows and collecting adds one. In the third round it is 2 and the triple takes
        // over. Nothing is pressed then, so the count is still 2 after the loop.
        for (int round = 0; round < 3; round++)
        {
            Config(Settings(ignoreTarget: 2, offerDelay: 0));
            m_game.Loop.Step(2);
            bool triple = m_buttons.m_tripleButton.m_visual.ActiveSelf;
            Assert.Equal(round >= 2, triple);
            Assert.Equal(triple ? "x3  40" : "x2  40", (triple ? m_buttons.m_tripleButton : m_buttons.m_doubleButton).m_text.Value);
            if (!triple) m_buttons.OnCollectPressed();
        }
        Assert.Equal(2, IgnoreCount);
        Config(Settings(ignoreTarget: 0, offerDelay: 0));
        m_game.Loop.Step(2);
        Assert.True(m_buttons.m_tripleButton.m_visual.ActiveSelf);
    }

    [Fact]
    public void Collect_counts_an_ignored_double_a_finished_double_does_not_and_a_triple_resets_then_counts()
    {
        Config(Settings(offerDelay: 0));
        // No frame has run since Config, so this also shows that the count does not depend on the
        // double being visible yet.
        m_buttons.OnCollectPressed();
        Assert.Equal(1, IgnoreCount);
        m_buttons.OnDoublePressed();
        Assert.Equal(1, IgnoreCount);
        Assert.Equal(new[] { "double_spot" }, m_ads);
        m_buttons.OnTriplePressed();
        Assert.Equal(1, IgnoreCount);     // set to 0 on the press, then 1 by the finished video
        Assert.Equal(new[] { (ButtonTypePressed.COLLECT, 1), (ButtonTypePressed.DOUBLE, 2), (ButtonTypePressed.TRIPLE, 3) }, m_paid);
    }

    [Fact]
    public void A_shown_triple_with_the_reset_switch_clears_the_count_on_close()
    {
        Config(Settings(ignoreTarget: 0, offerDelay: 0, resetOnTriple: true));
        m_game.Loop.Step(2);
        // On a fresh save the same press raises the count to 1 when the double is on offer; here
        // it has to end at 0.
        m_buttons.OnCollectPressed();
        Assert.Equal(0, IgnoreCount);
    }

    [Fact]
    public void A_video_that_does_not_finish_pays_nothing()
    {
        m_answer = Tovrel.RewardResult.Skipped;
        Config(Settings(offerDelay: 0));
        m_buttons.OnDoublePressed();
        Assert.Empty(m_paid);
    }

    [Theory]
    [InlineData("en", "COLLECT 40")]
    [InlineData("de", "EINSAMMELN 40")]
    [InlineData("fr", "RÉCUPÉRER 40")]
    public void In_every_shipped_language_the_collect_double_and_triple_texts_show_the_amount(string language, string collect)
    {
        // With a text manager in place the labels come from the chosen language. The tests above
        // run without one and see the built-in wording, "Collect 40" and "x2  40" with two spaces.
        var text = new TLLocalisation.Localisation.TextManager();
        text.Initialise();
        TLCore.Zozidovi.InitialiseLocalisationZozidovi(text);
        TLCore.Zozidovi.Localisation.SetCurrentLanguage(language);
        Config(Settings(offerDelay: 0, ignoreTarget: 5));
        m_game.Loop.Step(2);
        Assert.Equal(collect, m_buttons.m_collectButton.m_text.Value);
        Assert.Equal("x2 40", m_buttons.m_doubleButton.m_text.Value);
        // Forcing shows the triple although the count is 0 and the target is 2.
        Config(Settings(offerDelay: 0), forceTriple: true);
        m_game.Loop.Step(2);
        Assert.Equal("x3 40", m_buttons.m_tripleButton.m_text.Value);
    }

    [Fact]
    public void Each_press_plays_its_sound_as_a_one_shot_over_the_one_before()
    {
        var sounds = TLAudio.AudioSoundList.CreateDefault();
        sounds.ButtonPositive = GameHost.HalfSecondClip("ButtonPositive");
        var audio = m_game.UseAudio(sounds);
        Config(Settings(offerDelay: 0, ignoreTarget: 5));
        m_game.Loop.Step(2);
        // No frame runs between the two presses, so the first half-second clip is still sounding
        // when the second starts and both count as playing.
        m_buttons.OnDoublePressed();
        m_buttons.OnCollectPressed();
        var effects = audio.GetAudioSourceForChannel(TLAudio.AudioManager.CHANNEL_SFX);
        Assert.Equal(2, effects.PlayingOneShots);
    }
}
