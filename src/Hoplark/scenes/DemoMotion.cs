using Engine;

namespace Hoplark.Scenes;

/// <summary>Moves its object every frame by a function of scaled time: the demonstration's bobbing and spinning.</summary>
public sealed class DemoMotion : Component
{
    public Action<Transform, float> Move { get; set; }

    protected override void OnUpdate() => Move?.Invoke(Transform, Time.Now);
}
