namespace Engine.Physics;

/// <summary>Surface of a collider: how much it bounces and how much it grips.</summary>
public sealed class PhysicsMaterial
{
    public static readonly PhysicsMaterial Default = new() { Name = "Default" };

    public string Name { get; set; } = "Material";

    /// <summary>0: no bounce, 1: a perfectly elastic bounce.</summary>
    public float Bounciness { get; set; }

    /// <summary>Friction coefficient; 0 slides freely.</summary>
    public float Friction { get; set; } = 0.6f;

    public MaterialCombine BounceCombine { get; set; } = MaterialCombine.Average;
    public MaterialCombine FrictionCombine { get; set; } = MaterialCombine.Average;

    /// <summary>The value two materials give together; the rule of higher order wins (Maximum over Multiply over Minimum over Average).</summary>
    public static float Combine(float a, MaterialCombine ruleA, float b, MaterialCombine ruleB)
    {
        var rule = (MaterialCombine)Math.Max((int)ruleA, (int)ruleB);
        return rule switch
        {
            MaterialCombine.Minimum => Math.Min(a, b),
            MaterialCombine.Multiply => a * b,
            MaterialCombine.Maximum => Math.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    public override string ToString() => Name;
}
