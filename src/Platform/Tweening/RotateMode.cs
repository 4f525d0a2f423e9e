namespace Engine.Tweening;

public enum RotateMode
{
    /// <summary>The shortest way round (a spherical blend of the two rotations).</summary>
    Fast,
    /// <summary>Each Euler angle blends on its own, so a turn can go past 180 or 360 degrees.</summary>
    Euler,
}
