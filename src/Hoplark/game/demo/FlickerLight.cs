/*
 * Eases a light between random intensities at the fixed update rate. Step blends from
 * _lastIntensity to _targetIntensity over AccelerateTime seconds and, on arrival, draws the next
 * target and restarts the clock. Without a Light on the object it does nothing.
 */
using Engine;
using Engine.Rendering;

/// <summary>A light whose intensity keeps easing towards new random targets, like a flame.</summary>
public sealed class FlickerLight : Component
{
    const float Tolerance = 0.0001f;

    public float MinLightIntensity = 0.5f;
    public float MaxLightIntensity = 2.3f;
    public float AccelerateTime = 0.15f;
    float _targetIntensity = 1f;
    float _lastIntensity = 1f;
    float _timePassed;
    Light _lt;

    /// <summary>Stands in for the engine's random range; tests make it repeatable.</summary>
    public Func<float, float, float> RandomRange = (min, max) => min + Random.Shared.NextSingle() * (max - min);

    public float TargetIntensity => _targetIntensity;

    protected override void OnStart()
    {
        _lt = GetComponent<Light>();
        // Both intensities begin at 1, so this zero-length step already counts as an arrival and
        // draws the first random target.
        Step(0f);
    }

    protected override void OnFixedUpdate() => Step(Time.FixedDelta);

    void Step(float dt)
    {
        if (_lt == null) return;
        _timePassed += dt;
        // At 0.075 s of 0.15 s, k is 0.5, so a move from 1 to 2 stands at 1.5. A time of zero or
        // less jumps to a new target on each step.
        float k = AccelerateTime > 0f ? Mathf.Clamp01(_timePassed / AccelerateTime) : 1f;
        _lt.Intensity = _lastIntensity + (_targetIntensity - _lastIntensity) * k;
        if (MathF.Abs(_lt.Intensity - _targetIntensity) <= Tolerance)
        {
            _lastIntensity = _lt.Intensity;
            _targetIntensity = RandomRange(MinLightIntensity, MaxLightIntensity);
            _timePassed = 0f;
        }
    }
}
