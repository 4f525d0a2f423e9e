/*
 * Supplies components that turn engine callbacks into text lines of the form name.call, which
 * tests compare as an ordered log. Several components can share one list, so the order of lines
 * shows the order across objects as well as within one. The types differ in which callbacks they
 * override and at what level of inheritance, which lets tests check who is called.
 */
using Engine;

namespace Platform.Tests.Engine;

/// <summary>A component that writes every lifecycle call it receives into a shared list.</summary>
sealed class Recorder : Component
{
    /// <summary>
    /// May stay null, in which case nothing is recorded.
    /// </summary>
    public List<string> Calls;
    /// <summary>
    /// Off by default, so stepping many frames does not flood a log meant for lifecycle calls.
    /// </summary>
    public bool RecordFrames;

    string Id => SceneObject.Name;
    void Add(string what) => Calls?.Add(Id + "." + what);

    protected internal override void OnWake() => Add("wake");
    protected internal override void OnEnabled() => Add("enable");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() { if (RecordFrames) Add("update"); }
    protected internal override void OnLateUpdate() { if (RecordFrames) Add("late"); }
    protected internal override void OnFixedUpdate() { if (RecordFrames) Add("fixed"); }
    protected internal override void OnDisabled() => Add("disable");
    protected internal override void OnDestroyed() => Add("destroy");
    /// <summary>
    /// The bool is written as True or False, so expected lines need the capital, as in pause:True.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => Add("pause:" + paused);
    protected internal override void OnApplicationFocus(bool focused) => Add("focus:" + focused);
    protected internal override void OnApplicationQuit() => Add("quit");
}

/// <summary>Frame calls from a base class, for a component that overrides none itself.</summary>
class FrameCallsFromBase : Component
{
    /// <summary>
    /// Must be set before the first frame call, as it is used without a null check.
    /// </summary>
    public List<string> Calls;
    public Action OnEachUpdate;

    protected internal override void OnUpdate()
    {
        Calls.Add(SceneObject.Name + ".update");
        // Runs after the line is logged, so whatever the action triggers is recorded after this
        // update.
        OnEachUpdate?.Invoke();
    }

    protected internal override void OnLateUpdate() => Calls.Add(SceneObject.Name + ".late");
}

/// <summary>
/// Has no overrides of its own, so it gets frame calls only if the engine counts inherited ones.
/// </summary>
sealed class InheritsFrameCalls : FrameCallsFromBase { }

/// <summary>Answers the fixed step only.</summary>
sealed class FixedStepOnly : Component
{
    public List<string> Calls;
    protected internal override void OnFixedUpdate() => Calls.Add(SceneObject.Name + ".fixed");
}
