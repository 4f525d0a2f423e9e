namespace Engine.Animation;

/// <summary>What a curve answers before its first key and after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>The first or last key's value.</summary>
    Clamp,
    /// <summary>The key range repeats.</summary>
    Loop,
    /// <summary>The key range runs forwards, then backwards, and so on.</summary>
    PingPong,
}
