using Engine;

/// <summary>
/// The run's writes of the global time scale. A pop-up that holds time at 0 (pause, earnings, the boost
/// tutorial) keeps it there: the run's slow motion and boost never start time under it.
/// </summary>
public static class RunTimeScale
{
    public const string BOOST_TUTORIAL = "boost_tutorial";

    public static void Set(float scale)
    {
        if (GameTimeScale.IsHeld) return;
        Time.Scale = scale;
    }

    /// <summary>Back to normal speed, as at the end and the start of every run.</summary>
    public static void Normal() => Set(1f);
}
