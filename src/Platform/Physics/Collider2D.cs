using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A flat volume in its object's XY plane. This engine's physics is 3D: the 2D colliders only serve as
/// triggers. At every physics step each pair of them of which at least one is a trigger is tested, and both
/// objects hear <c>OnTriggerEnter2D</c> when an overlap begins and <c>OnTriggerExit2D</c> when it ends. They
/// follow the object's position and scale, not its rotation, and push nothing.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the volume from the object's position, in local units.</summary>
    public Vector2 Offset { get; set; }

    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
        }
    }

    internal Vector2 WorldScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>The closest point of this volume to a point (the point itself when inside).</summary>
    internal abstract Vector2 ClosestPoint(Vector2 point);

    internal abstract bool Overlaps(Collider2D other);

    protected internal override void OnEnabled() => Triggers2D.Of(SceneObject.Loop).Add(this);
    protected internal override void OnDisabled() => Triggers2D.Of(SceneObject.Loop).Remove(this);
    protected internal override void OnDestroyed() => Triggers2D.Of(SceneObject.Loop).Remove(this);
}
