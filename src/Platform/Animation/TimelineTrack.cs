namespace Engine.Animation;

/// <summary>
/// A span of a timeline that drives something: while the playhead is inside [Start, Start + Duration]
/// it receives its local progress 0..1; it also hears when the playhead enters and leaves it.
/// </summary>
public sealed class TimelineTrack
{
    public TimelineTrack(string name, double start, double duration, Action<float> evaluate)
    {
        Name = name ?? "";
        Start = Math.Max(0, start);
        Duration = Math.Max(0, duration);
        Evaluate = evaluate;
    }

    public string Name { get; }
    public double Start { get; }
    public double Duration { get; }
    public double End => Start + Duration;
    public Action<float> Evaluate { get; }
    public Action Entered { get; init; }
    public Action Exited { get; init; }

    internal bool m_inside;
}
