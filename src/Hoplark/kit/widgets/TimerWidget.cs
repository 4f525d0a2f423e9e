/*
 * Counts up or down by the frame time, writes the display and fires timed actions. StartTimer or
 * StartCountDown sets the mode and starts it, and OnUpdate does the rest while m_running is set.
 * The actions are sorted largest time first on waking, so the front of the list is the next one
 * due in a countdown. ActionTime is shared by all timers and holds the second at which the latest
 * action fired.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>A count-up or count-down timer with a display and actions fired as the whole seconds pass.</summary>
public sealed class TimerWidget : BaseBehaviour
{
    public enum Format { MINUTES_SECONDS = 0, SECONDS = 1, SECONDS_PLUS_1 = 2 }

    [Serializable]
    public sealed class TimeAction
    {
        public int time;
        public Action action;
    }

    public Text m_display;
    public Format m_displayFormat = Format.MINUTES_SECONDS;
    public List<TimeAction> m_timeActions = new();

    public float m_timer;
    public bool m_running;
    public bool m_countDown;
    public float m_time;
    public int m_lastSecond = -1;
    public Action m_countDownFinishedCallback;

    static int s_actionTime;

    public static int ActionTime => s_actionTime;

    protected override void OnWake()
    {
        m_timeActions ??= new List<TimeAction>();
        // Empty entries must go before the sort, which reads each entry's time.
        m_timeActions.RemoveAll(a => a == null);
        // Largest first, stable among equal times.
        var sorted = m_timeActions.OrderByDescending(a => a.time).ToList();
        m_timeActions.Clear();
        m_timeActions.AddRange(sorted);
    }

    public void StartTimer()
    {
        m_countDown = false;
        m_time = 0f;
        m_timer = 0f;
        m_lastSecond = -1;
        m_running = true;
    }

    public void StartCountDown(float seconds, Action callback)
    {
        m_countDown = true;
        m_time = seconds;
        m_timer = seconds;
        m_countDownFinishedCallback = callback;
        // No whole second of a running timer equals -1, so the first update looks at the actions.
        m_lastSecond = -1;
        m_running = true;
    }

    public void PauseTimer() => m_running = false;
    public void ResumeTimer() => m_running = true;
    public void Reset() => m_timer = m_countDown ? 0f : m_time;
    public void AddTime(float seconds) => m_timer += seconds;
    public bool IsRunning() => m_running;
    public float GetTime() => m_timer;

    public void SetDisplay(string text)
    {
        if (m_display != null) m_display.Value = text;
    }

    protected override void OnUpdate()
    {
        if (!m_running) return;
        if (m_countDown)
        {
            m_timer -= Time.Delta;
            if (m_timer <= 0f)
            {
                m_timer = 0f;
                // Stopped and set to 0 before the callback, so a callback that starts a new
                // countdown is not overwritten.
                m_running = false;
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else m_timer += Time.Delta;

        int n = (int)MathF.Floor(m_timer);
        if (m_display != null)
        {
            var c = CultureInfo.InvariantCulture;
            // At 125.7 seconds the default shows 02:05 and SECONDS shows 125. SECONDS_PLUS_1 suits
            // a countdown that should read 3 while 2.4 seconds are left.
            m_display.Value = m_displayFormat switch
            {
                Format.SECONDS => n.ToString(c),
                Format.SECONDS_PLUS_1 => (n + 1).ToString(c),
                _ => ((int)(m_timer / 60f)).ToString("00", c) + ":" + (n % 60).ToString("00", c),
            };
        }
        // Tested once per whole second, and one action at most goes off each time: of two actions
        // set at 10, the second fires at 9.
        if (m_timeActions.Count > 0 && n != m_lastSecond)
        {
            var first = m_timeActions[0];
            if (n <= first.time)
            {
                s_actionTime = n;
                // Taken out before it runs, so an action that throws is not repeated. Fired
                // actions stay gone when the timer is started again.
                m_timeActions.RemoveAt(0);
                first.action?.Invoke();
            }
            m_lastSecond = n;
        }
    }

    internal static void ResetStatics() => s_actionTime = 0;
}
