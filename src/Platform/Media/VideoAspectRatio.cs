/*
 * Scaling choices held by VideoPlayer.AspectRatio, which starts as FitInside.
 */
namespace Engine.Media;

public enum VideoAspectRatio
{
    NoScaling = 0,
    FitVertically = 1,
    FitHorizontally = 2,
    FitInside = 3,
    FitOutside = 4,
    Stretch = 5,
}
