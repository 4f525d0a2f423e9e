using Engine;

/// <summary>Static helpers for scene objects.</summary>
public static class SceneObjectExtensions
{
    /// <summary>The object's own T, else the nearest one up its parents.</summary>
    public static T GetComponentInSelfOrFirstParent<T>(this SceneObject obj) where T : class =>
        obj == null ? null : obj.GetComponent<T>() ?? obj.GetComponentInParent<T>(true);
}
