using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>A primitive shape of a scene built in code, placed and sized in its parent's space.</summary>
public static class ScenePart
{
    public static MeshRenderer Make(string name, PrimitiveKind kind, Color color, Vector3 localPosition, Vector3 localScale, Transform parent = null)
    {
        var r = MeshRenderer.Create(name, kind, color, parent);
        r.Transform.LocalPosition = localPosition;
        r.Transform.LocalScale = localScale;
        return r;
    }
}
