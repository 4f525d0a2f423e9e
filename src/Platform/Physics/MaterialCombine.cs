namespace Engine.Physics;

/// <summary>How the bounciness or friction of two touching materials are merged.</summary>
public enum MaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
