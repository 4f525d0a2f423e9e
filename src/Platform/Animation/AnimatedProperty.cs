namespace Engine.Animation;

/// <summary>What a clip curve drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,
    /// <summary>Local Euler angles in degrees.</summary>
    LocalEuler,
    /// <summary>A float written through the binding's setter.</summary>
    Float,
}
