/*
 * Runs the kit's UI widgets and a 2D trigger handler in a stepped engine loop and checks the
 * texts, fill amounts, colours and active flags they end up with. xUnit builds a new instance of
 * the class for each test case, so each case has its own m_kit and Dispose tears it down
 * afterwards. A typical test creates its component through Widget, which fills the fields before
 * activation, then changes a manager singleton or calls the component, steps the loop and reads
 * the result. Time is simulated: a test moves it by choosing frame lengths or by asking the loop
 * for a number of seconds.
 */
using Engine;
using Engine.UI;
using TLGameplay;

namespace Hoplark.Tests.Kit;

public class WidgetTests : IDisposable
{
    readonly KitFixture m_kit = new();
    public void Dispose() => m_kit.Dispose();

    EngineLoop Loop => m_kit.Loop;

    /// <summary>
    /// Runs one frame of the given length. The length stays set on the clock afterwards, so a later
    /// plain Loop.Step starts from it too.
    /// </summary>
    void Frame(float seconds)
    {
        m_kit.Game.Host.Clock.FrameSeconds = seconds;
        Loop.Step();
    }

    /// <summary>
    /// Builds a component on an object that is still inactive, so setUp can fill the public fields
    /// before activation. Adding it to an active object would let start-up code run while those
    /// fields are still null. The object takes the type's name, and setUp may add further
    /// components to it.
    /// </summary>
    static T Widget<T>(Action<T> setUp = null) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var w = obj.AddComponent<T>();
        setUp?.Invoke(w);
        obj.SetActive(true);
        return w;
    }

    /// <summary>
    /// The step is a whole-number share of the rest. With speed 4 and a target of 100: 100/4 gives
    /// 25, 75/4 gives 18 and so 43, 57/4 gives 14 and so 57, then 43/4 gives 10 and so 67.
    /// Fractional steps would show 68 in fourth place.
    /// </summary>
    [Theory]
    [InlineData(4, "25,43,57,67,75,81,85,88")]
    [InlineData(0, "100,100")]                     // raised to 1: one step
    public void The_coin_counter_covers_a_share_of_the_rest_per_step(int speed, string shown)
    {
        var coins = Widget<CoinWidget>(w =>
        {
            w.m_currentMoney = w.SceneObject.AddComponent<Text>();
            w.m_valueInterpSpeed = speed;
        });
        // This frame runs before the money is added, so the counter starts from a shown 0 and the
        // first step has the full 100 to cover.
        Frame(0.01f);
        Assert.Equal("0", coins.m_currentMoney.Value);
        SimpleBank.Instance.AddMoney(100);
        var seen = new List<string>();
        int expected = shown.Split(',').Length;
        while (seen.Count < expected)
        {
            Frame(0.03f);
            seen.Add(coins.m_currentMoney.Value);
        }
        Assert.Equal(shown, string.Join(",", seen));
        // Plain division would stall at 97, where 3/4 is 0. Three more seconds prove that the
        // counter still closes the last few units.
        Loop.StepSeconds(3);
        Assert.Equal("100", coins.m_currentMoney.Value);
    }

    [Fact]
    public void A_resource_counter_with_no_speed_still_reaches_its_value()
    {
        // Registered before the widget is activated, so the name "gems" is already known when the
        // widget starts to use it.
        ResourcesManager.Instance.RegisterResource("gems");
        var widget = Widget<ResourcesWidget>(w =>
        {
            w.m_currentValue = w.SceneObject.AddComponent<Text>();
            w.m_resource = "gems";
            w.m_valueInterpSpeed = 0;
            w.m_resourcePrefix = "x";
        });
        ResourcesManager.Instance.Add("gems", 12345);
        Loop.StepSeconds(0.5);
        // Pins the text format as well as the value: prefix first, then the number with a
        // thousands separator.
        Assert.Equal("x12,345", widget.m_currentValue.Value);
    }

    /// <summary>
    /// Sets up the experience singleton first and the widget second, since the widget shows that
    /// manager's state. With m_accumulativeXP off, each threshold counts from the start of its own
    /// level: 100 to leave level 0, then a further 200 to leave level 1.
    /// </summary>
    ExperienceWidget Bar()
    {
        var obj = new SceneObject("Experience");
        obj.SetActive(false);
        var xp = obj.AddComponent<Experience>();
        xp.m_xpData = new ExpData { levelData = new[] { new ExpData.LevelData { nextLevelXP = 100 }, new ExpData.LevelData { nextLevelXP = 200 }, new ExpData.LevelData { nextLevelXP = 300 } } };
        xp.m_accumulativeXP = false;
        obj.AddComponent<ExperienceManager>();
        obj.SetActive(true);
        return Widget<ExperienceWidget>(w =>
        {
            w.m_progressImage = w.SceneObject.AddComponent<Image>();
            w.m_levelText = new SceneObject("L").AddComponent<Text>();
            w.m_nextLevelText = new SceneObject("N").AddComponent<Text>();
            w.m_prefix = "Lv";
        });
    }

    [Fact]
    public void The_bar_rises_by_a_quarter_of_the_rest_and_snaps_on_a_fall_or_a_level_up()
    {
        var bar = Bar();
        // With false the value is taken at once, which gives the animated rise to 0.9 a known
        // start of 0.5.
        bar.SetValue(0.5f, false);
        bar.SetValue(0.9f, true);
        var fills = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Step is called directly, so one call is one move: 0.5 + 0.4/4 = 0.6, then 0.6 +
            // 0.3/4 = 0.675, then 0.675 + 0.225/4 = 0.73125.
            bar.Step();
            fills.Add(bar.m_followValue);
        }
        Assert.Equal(new[] { 0.6f, 0.675f, 0.73125f }, fills.Select(f => MathF.Round(f, 5)));
        // Quartering alone would leave a gap of about 0.0005 after 23 steps. The exact comparison
        // below therefore needs the widget to settle on the target once it is close.
        for (int i = 0; i < 20; i++) bar.Step();
        Assert.Equal(0.9f, bar.m_followValue);
        // A fall ignores the request to animate: a single step lands on 0.3.
        bar.SetValue(0.3f, true);
        bar.Step();
        Assert.Equal(0.3f, bar.m_progressImage.FillAmount);

        ExperienceManager.Instance.GiveXP(150);                 // per level: 50 of 200 at level 1
        // No step runs between GiveXP and these checks, so the level-up has to update texts and
        // fill immediately. Level 1 is shown one higher, as 2, and the trailing space is part of
        // the text.
        Assert.Equal("Lv 2 ", bar.m_levelText.Value);
        Assert.Equal("Lv 3 ", bar.m_nextLevelText.Value);
        Assert.Equal(0.25f, bar.m_progressImage.FillAmount);
    }

    /// <summary>
    /// Position counts from zero, so 2 is the third row and is shown as "3". It gets a podium
    /// colour, while 5 lies beyond the podium and gets black. The cell has no name text here, so
    /// Init has to cope with that field being null.
    /// </summary>
    [Theory]
    [InlineData(2, 1f, 0f, 1f)]
    [InlineData(5, 0f, 0f, 0f)]
    public void Podium_rows_are_coloured(int position, float r, float g, float b)
    {
        var player = new SceneObject("p").AddComponent<RankedPlayer>();
        player.Init("Amy", false);
        var cell = Widget<RankingCell>(c =>
        {
            c.m_icon = c.SceneObject.AddComponent<Image>();
            c.m_positionText = new SceneObject("pos").AddComponent<Text>();
        });
        cell.Init(player, position);
        Assert.Equal(new Color(r, g, b, 1f), cell.m_icon.Color);
        Assert.Equal((position + 1).ToString(), cell.m_positionText.Value);
    }

    [Fact]
    public void The_live_ranking_shows_the_local_player_below_the_rows_when_not_among_them()
    {
        string[] names = { "A", "B", "C", "Me" };
        for (int i = 0; i < names.Length; i++)
        {
            var p = new SceneObject(names[i]).AddComponent<RankedPlayer>();
            p.Init(names[i], names[i] == "Me");
            // Points fall by one per player, from 100 for A to 97 for "Me", so the local player
            // ranks fourth and misses the two rows.
            p.SetPoints(100 - i);
        }
        RankingCell Cell() => Widget<RankingCell>(c => c.m_nameText = c.SceneObject.AddComponent<Text>());
        var live = Widget<RealTimeRankingWidget>(w =>
        {
            w.m_elements = new[] { Cell(), Cell() };
            w.m_extraElement = Cell();
        });
        Loop.Step();
        Assert.Equal(new[] { "A", "B" }, live.m_elements.Select(c => c.m_nameText.Value));
        Assert.True(live.m_extraElement.SceneObject.ActiveSelf);
        Assert.Equal("Me", live.m_extraElement.m_nameText.Value);
    }

    /// <summary>
    /// The thresholds are 100 for the best and 90 for the session. A score of 120 beats both but
    /// shows only the best tag; 95 beats only the session's best and shows the other.
    /// </summary>
    [Theory]
    [InlineData(120, true, false)]
    [InlineData(95, false, true)]
    public void Game_over_tags_a_new_best_or_a_session_best(int score, bool bestTag, bool dailyTag)
    {
        var manager = ScoreManager.Instance;
        manager.m_bestScore = 100;
        manager.m_bestSessionScore = 90;
        manager.SetScore(score);
        var widget = Widget<ScoreWidget>(w =>
        {
            w.m_where = ScoreWidget.TYPE.GAMEOVER;
            w.m_bestTag = new SceneObject("best");
            w.m_dailyBestTag = new SceneObject("daily");
            w.m_score = w.SceneObject.AddComponent<Text>();
            w.m_bestScore = new SceneObject("b").AddComponent<Text>();
        });
        Loop.Step();
        Assert.Equal((bestTag, dailyTag), (widget.m_bestTag.ActiveSelf, widget.m_dailyBestTag.ActiveSelf));
        Assert.Equal(score.ToString(), widget.m_score.Value);
        Assert.Equal("100", widget.m_bestScore.Value);                // as read before the update
        // The manager's score is back at zero once the widget has shown it, so the widget has to
        // take its text before the reset.
        Assert.Equal(0, manager.Score);
    }

    [Fact]
    public void A_count_down_fires_its_actions_as_the_seconds_reach_them()
    {
        var fired = new List<(int action, int second)>();
        var timer = Widget<TimerWidget>(t =>
        {
            // Added in the reverse of the expected firing order, so the result shows that the
            // remaining time decides and not the position in the list. ActionTime is read inside
            // the callback to check which second it reports while an action runs.
            t.m_timeActions.Add(new TimerWidget.TimeAction { time = 5, action = () => fired.Add((5, TimerWidget.ActionTime)) });
            t.m_timeActions.Add(new TimerWidget.TimeAction { time = 10, action = () => fired.Add((10, TimerWidget.ActionTime)) });
        });
        bool done = false;
        timer.StartCountDown(30f, () => done = true);
        // 30 - 20.5 leaves 9.5 seconds: past 10 but not yet 5. The next 5 seconds leave 4.5, and
        // the last 6 run past zero, which calls the end callback and stops the timer.
        Loop.StepSeconds(20.5);
        Assert.Equal(new[] { (10, 10) }, fired);
        Loop.StepSeconds(5);
        Assert.Equal(new[] { (10, 10), (5, 5) }, fired);
        Loop.StepSeconds(6);
        Assert.True(done);
        Assert.False(timer.IsRunning());
    }

    /// <summary>
    /// Fractions are dropped: 65.4 becomes 65 seconds, or 1 minute and 5, and 2.2 becomes 2, or 3
    /// with one added.
    /// </summary>
    [Theory]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 65.4f, "01:05")]
    [InlineData(TimerWidget.Format.SECONDS_PLUS_1, 2.2f, "3")]
    [InlineData(TimerWidget.Format.SECONDS, 2.2f, "2")]
    public void The_timer_display_formats(TimerWidget.Format format, float seconds, string shown)
    {
        var timer = Widget<TimerWidget>(t =>
        {
            t.m_display = t.SceneObject.AddComponent<Text>();
            t.m_displayFormat = format;
        });
        timer.StartTimer();
        timer.AddTime(seconds);
        // The frame is needed to refresh the text, and is kept tiny so it doesn't push the added
        // time into the next second.
        Frame(0.0001f);
        Assert.Equal(shown, timer.m_display.Value);
    }

    /// <summary>
    /// Counting up, both actions are due within 2.1 seconds, long before the timer reads 5 or 10,
    /// and the larger time fires first although it was added second.
    /// </summary>
    [Fact]
    public void A_count_up_timer_fires_its_actions_in_the_first_seconds()
    {
        var fired = new List<int>();
        var timer = Widget<TimerWidget>(t =>
        {
            t.m_timeActions.Add(new TimerWidget.TimeAction { time = 5, action = () => fired.Add(5) });
            t.m_timeActions.Add(new TimerWidget.TimeAction { time = 10, action = () => fired.Add(10) });
        });
        timer.StartTimer();
        Loop.StepSeconds(2.1);
        Assert.Equal(new[] { 10, 5 }, fired);
    }

    /// <summary>
    /// Music and effects start out different in both rows, so a toggle that flipped each flag by
    /// itself would fail: the music flag alone decides the new value of both.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void The_sound_toggle_sets_music_and_effects_to_the_opposite_of_the_music(bool music, bool sfx, bool after)
    {
        var audio = new TLAudio.AudioManager { MusicEnabled = music, SFXEnabled = sfx };
        // The audio manager is installed globally and has to be in place before the widget is
        // activated.
        TLCore.Zozidovi.InitialiseAudioZozidovi(audio);
        var toggle = Widget<SoundToggleWidget>(t =>
        {
            t.m_on = new SceneObject("on");
            t.m_off = new SceneObject("off");
        });
        Loop.Step();
        Assert.Equal(music, toggle.m_on.ActiveSelf);
        toggle.OnMusicTooglePressed();
        Assert.Equal((after, after), (audio.MusicEnabled, audio.SFXEnabled));
        Assert.Equal((after, !after), (toggle.m_on.ActiveSelf, toggle.m_off.ActiveSelf));
    }

    [Fact]
    public void A_2D_trigger_hands_each_entering_2D_collider_to_its_handlers_once()
    {
        var zone = new SceneObject("Zone");
        zone.AddComponent<Engine.Physics.BoxCollider2D>().IsTrigger = true;
        var seen = new List<string>();
        zone.AddComponent<ExecuteOnTrigger2D>().m_events = c => seen.Add(c.SceneObject.Name);
        var coin = new SceneObject("Coin");
        coin.Transform.Position = new System.Numerics.Vector3(5f, 0f, 0f);
        coin.AddComponent<Engine.Physics.CircleCollider2D>();
        // The coin starts 5 units away, so an entry reported here would not come from an overlap.
        m_kit.Loop.StepSeconds(0.1);
        Assert.Empty(seen);

        coin.Transform.Position = System.Numerics.Vector3.Zero;
        // Half a second covers many frames with the coin inside the zone, so a handler called on
        // each of them would list it repeatedly.
        m_kit.Loop.StepSeconds(0.5);
        Assert.Equal(new[] { "Coin" }, seen);
    }
}
