/*
 * Runs one state at a time from three tables of functions indexed by state number. SetState only
 * records a request; the next Update carries it out, running exit, then enter, then the new
 * state's update in the same call. The owner registers its states and calls Update once per frame,
 * as the state time grows by the frame's delta on each call.
 */
using Engine;

namespace TLGameplay;

/// <summary>A frame-driven state machine over a caller's enumeration, with optional enter, update and exit functions.</summary>
public sealed class StateMachine
{
    public delegate void Function();

    /// <summary>
    /// -1 stands for no state: it has no slot, so nothing runs until the first SetState.
    /// </summary>
    int m_currentState = -1;
    int m_NextState = -1;
    int m_lastState = -1;
    readonly Function[] m_onEnterFunc;
    readonly Function[] m_onUpdateFunc;
    readonly Function[] m_onExitFunc;
    float m_time;
    readonly bool m_debug;

    /// <summary>
    /// The enumeration value is used as the count: a member numbered 4 gives slots 0 to 3 and has
    /// none itself.
    /// </summary>
    public StateMachine(Enum nStates) : this(Convert.ToInt32(nStates), false) { }

    public StateMachine(int nStates, bool debug = false)
    {
        nStates = Math.Max(0, nStates);
        m_onEnterFunc = new Function[nStates];
        m_onUpdateFunc = new Function[nStates];
        m_onExitFunc = new Function[nStates];
        m_debug = debug;
    }

    public void RegisterState(Enum state, Function onEnter, Function onUpdate, Function onExit) =>
        RegisterState(Convert.ToInt32(state), onEnter, onUpdate, onExit);

    public void RegisterState(int state, Function onEnter, Function onUpdate, Function onExit)
    {
        if (!Valid(state))
        {
            Log.Error("StateMachine: state " + state + " has no slot.");
            return;
        }
        m_onEnterFunc[state] = onEnter;
        m_onUpdateFunc[state] = onUpdate;
        m_onExitFunc[state] = onExit;
    }

    public void SetState(Enum state) => SetState(Convert.ToInt32(state));

    public void SetState(int state)
    {
        // The last request before an Update wins, and asking for the current state causes no exit
        // or enter.
        m_NextState = state;
        if (m_debug) Log.Info("SET From " + m_currentState + " to " + m_NextState);
    }

    public void Update()
    {
        m_time += Time.Delta;
        if (m_NextState != m_currentState)
        {
            // The exit function still sees the old state as current. A SetState made inside it
            // redirects this very change, because m_NextState is read afterwards.
            if (Valid(m_currentState)) Execute(m_onExitFunc[m_currentState]);
            if (m_debug) Log.Info("From " + m_currentState + " to " + m_NextState);
            m_lastState = m_currentState;
            m_currentState = m_NextState;
            // A SetState made inside the enter function waits for the next Update; this state's
            // update still runs first.
            if (Valid(m_currentState)) Execute(m_onEnterFunc[m_currentState]);
            // Reset after the enter function, which therefore still reads the old state's time;
            // the first update reads 0.
            m_time = 0f;
        }
        if (Valid(m_currentState)) Execute(m_onUpdateFunc[m_currentState]);
    }

    public bool IsState(Enum state) => m_currentState == Convert.ToInt32(state);
    public bool IsState(int state) => m_currentState == state;
    public int GetState() => m_currentState;
    public int GetLastState() => m_lastState;
    public float GetStateTime() => m_time;

    public void Execute(Function f) => f?.Invoke();

    // A state number outside the table has no functions to run rather than an index fault.
    bool Valid(int state) => state >= 0 && state < m_onEnterFunc.Length;
}
