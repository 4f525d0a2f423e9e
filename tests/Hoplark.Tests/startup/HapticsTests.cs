/*
 * Tests the vibration feature by counting the pulses that reach a desktop activity. The
 * constructor installs that activity and enough memory for haptics to be supported, then starts
 * the core; Haptics() builds the manager and hooks it to the Zozidovi facade. Tests trigger pulses
 * through the manager, the facade or a scripted tap, step the loop and compare HapticPulses. The
 * activity and the memory size sit in static members, so each test's constructor sets them anew.
 */
using System.Numerics;
using Engine;
using Engine.Android;
using Engine.Device;
using Engine.Input;
using Engine.UI;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLHaptics.Haptics;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace Hoplark.Tests.Startup;

public class HapticsTests : IDisposable
{
    readonly StartupFixture m_f = new();
    /// <summary>
    /// The far end of the path: a pulse counts only if it gets here through
    /// JavaBridge.CurrentActivity.
    /// </summary>
    readonly DesktopActivity m_activity = new();

    public HapticsTests()
    {
        JavaBridge.CurrentActivity = m_activity;
        // Well above the 1024 MB limit, so haptics are supported unless a test lowers the value
        // before it calls Haptics().
        DeviceInfo.SystemMemoryMB = 4096;
        m_f.WithCore();
    }

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// May be called again within a test: the new manager then takes over the facade and reads its
    /// switch from the save data.
    /// </summary>
    HapticsManager Haptics()
    {
        var manager = new SceneObject(HapticsManager.OBJECT_NAME).AddComponent<HapticsManager>();
        manager.Initialise();
        Zozidovi.InitialiseHapticsZozidovi(manager);
        return manager;
    }

    /// <summary>
    /// The two sizes lie on either side of the limit, which is inclusive: 1024 is supported, 1023
    /// is not. Without support a trigger is ignored and does not throw.
    /// </summary>
    [Theory]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    public void Devices_below_1024_MB_have_no_haptics(int memoryMB, bool supported)
    {
        DeviceInfo.SystemMemoryMB = memoryMB;
        var haptics = Haptics();
        Assert.Equal(supported, Zozidovi.Haptics.GetSupported());
        haptics.Trigger(HapticsManager.HapticType.HEAVY);
        Assert.Equal(supported ? 1 : 0, m_activity.HapticPulses);
    }

    [Fact]
    public void The_switch_is_on_without_a_saved_value_and_every_toggle_is_saved_and_reported()
    {
        var haptics = Haptics();
        Assert.True(Zozidovi.Haptics.GetEnabled());

        Zozidovi.Haptics.SetEnabled(false);
        // Setting the same value again is reported again, which is why two equal events are
        // expected below.
        Zozidovi.Haptics.SetEnabled(false);
        haptics.Trigger(HapticsManager.HapticType.MEDIUM);

        Assert.Equal(0, m_activity.HapticPulses);
        // The default passed here is true, so false can only be a value that was really saved.
        Assert.False(m_f.Save.GetBool(BucketHaptic.HAPTIC_ENABLED, null, true));
        var events = m_f.SentOf<PlayerInteractionSchema>().Select(e => (e.GetDictValue<AppActionContext, string>(), e.GetDictValue<AppActionValue, int>()));
        Assert.Equal(new[] { ("Haptics", 0), ("Haptics", 0) }, events);
        Assert.False(Haptics().Enabled);   // read back from save data
    }

    [Fact]
    public void A_burst_gives_15_medium_pulses_less_than_a_tenth_of_a_second_apart_then_completes()
    {
        Haptics();
        var pulseTimes = new List<double>();
        int completed = 0;
        Zozidovi.Haptics.TriggerBurst(onComplete: () => completed++);
        // Each pass notes the current time for pulses that came in since the last one, then runs a
        // frame. The 200 frames are a ceiling that keeps a burst which never completes from
        // hanging the test.
        for (int frame = 0; frame < 200 && completed == 0; frame++)
        {
            while (pulseTimes.Count < m_activity.HapticPulses) pulseTimes.Add(m_f.Loop.Time.Now);
            m_f.Loop.Step();
        }
        Assert.Equal(15, m_activity.HapticPulses);
        Assert.Equal(1, completed);
        // Neighbouring pulses are compared in pairs. A pulse can only fall on a frame, so the gap
        // may exceed 0.1 s by one frame of 1/60 s, about 0.117 s in all.
        Assert.All(pulseTimes.Zip(pulseTimes.Skip(1)), pair => Assert.True(pair.Second - pair.First < 0.1 + 1.0 / 60 + 1e-6));
    }

    [Fact]
    public void A_burst_on_game_time_stops_after_its_first_pulse_while_time_stands_still()
    {
        var haptics = Haptics();
        Engine.Time.Scale = 0f;
        // The first pulse comes without waiting, and the other 14 each wait 0.5 s of game time. At
        // scale 0 that time does not pass, so 3 s of frames add nothing. At scale 1 the rest needs
        // about 7 s, which the 10 s below cover.
        haptics.TriggerBurst(timeBetweenHapticsBurst: 0.5f);
        m_f.Loop.StepSeconds(3);
        Assert.Equal(1, m_activity.HapticPulses);
        Engine.Time.Scale = 1f;
        m_f.Loop.StepSeconds(10);
        Assert.Equal(15, m_activity.HapticPulses);
    }

    [Fact]
    public void An_empty_burst_completes_at_once_without_a_pulse()
    {
        var haptics = Haptics();
        int completed = 0;
        // A count of 0 must still call onComplete, and within the call itself, so a caller that
        // waits for the end is not left hanging.
        haptics.TriggerBurst(0, onComplete: () => completed++);
        Assert.Equal(1, completed);
        Assert.Equal(0, m_activity.HapticPulses);
    }

    /// <summary>
    /// A pulse needs both a control under the finger and a tag that does not opt out. The second
    /// case is a button with the opt-out tag, the third an image alone.
    /// </summary>
    [Theory]
    [InlineData("Untagged", true, 1)]
    [InlineData(HapticsManager.DONT_TRIGGER_HAPTIC_TAG, true, 0)]
    [InlineData("Untagged", false, 0)]   // an image, not a control
    public void A_tap_on_an_interactive_element_gives_a_selection_pulse(string tag, bool isButton, int pulses)
    {
        Haptics();
        var canvasObj = SceneObject.Create<RectTransform>("Canvas");
        canvasObj.AddComponent<Canvas>();
        var target = SceneObject.Create<RectTransform>("Target", canvasObj.Transform);
        target.Tag = tag;
        var rt = (RectTransform)target.Transform;
        // Both anchors sit at the canvas centre, so SizeDelta is the real size and the target is
        // 200 by 100 units with room for the tap.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(200f, 100f);
        target.AddComponent<Image>();
        if (isButton) target.AddComponent<Button>();
        var pointer = ScriptedPointerSource.Attach(m_f.Loop);
        m_f.Loop.Step();

        pointer.Tap(rt);
        m_f.Loop.Step(3);

        Assert.Equal(pulses, m_activity.HapticPulses);
    }

    [Fact]
    public void A_pulse_shakes_the_drawn_frame_only_and_leaves_positions_as_they_were()
    {
        Haptics();
        var canvasObj = SceneObject.Create<RectTransform>("Canvas");
        canvasObj.AddComponent<Canvas>();
        var panel = (RectTransform)SceneObject.Create<RectTransform>("Panel", canvasObj.Transform).Transform;
        panel.AnchoredPosition = new Vector2(10f, 20f);
        var seenInDraw = new List<Vector2>();
        // The display callback samples the position while the frame is drawn, the only moment at
        // which the shake may be seen.
        m_f.Loop.Display = new Recorder(() => seenInDraw.Add(panel.AnchoredPosition));

        Zozidovi.Haptics.Trigger(HapticsManager.HapticType.LIGHT);
        m_f.Loop.Step(3);

        Assert.Contains(seenInDraw, p => p != new Vector2(10f, 20f));
        // Once the step is over the position is back exactly, so game code that reads or moves the
        // panel does not pick up the shake.
        Assert.Equal(new Vector2(10f, 20f), panel.AnchoredPosition);
        // Twenty more frames are enough for the shake to die out; the last drawn position is then
        // the true one.
        m_f.Loop.Step(20);
        Assert.Equal(new Vector2(10f, 20f), seenInDraw[^1]);
    }

    /// <summary>
    /// Takes the place of the display and runs the callback once per Draw call.
    /// </summary>
    sealed class Recorder(Action onDraw) : Engine.Rendering.IDisplay
    {
        public void Draw(EngineLoop loop) => onDraw();
    }
}
