namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances on the scaled frame time: slows and stops with the time scale.</summary>
    Scaled,
    /// <summary>Advances on real frame time, whatever the time scale.</summary>
    Unscaled,
    /// <summary>Advances only through <see cref="Animator.Advance"/>.</summary>
    Manual,
}
