/*
 * Publishes the bend amount, origin and falloff as global shader values. OnStart looks up the
 * property ids once, and OnUpdate reuses them, so edits to the public fields or a moving origin
 * take effect on the next update.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using TLCore.Utils;

/// <summary>Bends the drawn world away from an origin: sets the world-bend shader globals every frame.</summary>
public class CurveController : BaseBehaviour
{
    public Transform CurveOrigin;
    public float x;
    public float y;
    public float falloff;
    Vector2 bendAmount;
    int bendAmountId;
    int bendOriginId;
    int bendFalloffId;

    protected override void OnStart()
    {
        bendAmountId = Shader.PropertyToId("_BendAmount");
        bendOriginId = Shader.PropertyToId("_BendOrigin");
        bendFalloffId = Shader.PropertyToId("_BendFalloff");
    }

    protected override void OnUpdate()
    {
        bendAmount = new Vector2(x, y);
        Shader.SetGlobalVector(bendAmountId, new Vector4(bendAmount.X, bendAmount.Y, 0f, 0f));
        // With no origin assigned, the bend is centred on the world's zero point.
        var origin = CurveOrigin != null ? CurveOrigin.Position : Vector3.Zero;
        Shader.SetGlobalVector(bendOriginId, new Vector4(origin, 0f));
        Shader.SetGlobalFloat(bendFalloffId, falloff);
    }
}
