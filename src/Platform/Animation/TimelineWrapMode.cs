namespace Engine.Animation;

/// <summary>What a timeline does when it reaches its end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stops and rewinds to 0.</summary>
    None,
    /// <summary>Stays playing on its last moment.</summary>
    Hold,
    /// <summary>Starts over.</summary>
    Loop,
}
