using System.Numerics;
using Engine;

/// <summary>Tumbles a lens-flare holder about three axes at different rates.</summary>
public sealed class RotateFlareHolder : Component
{
    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        Transform.LocalRotation *= Rotation.AngleAxis(dt * 60f, new Vector3(0f, -1f, 0f));
        Transform.LocalRotation *= Rotation.AngleAxis(dt * 30f, new Vector3(-1f, 0f, 0f));
        Transform.LocalRotation *= Rotation.AngleAxis(dt * 12f, new Vector3(0f, 0f, -1f));
    }
}
