using System.Numerics;
using Engine;
using Engine.Input;

/// <summary>A keyboard test mover: A and D step the target left and right by the spacing; the object glides there.</summary>
public sealed class Move : Component
{
    public float speed = 1.5f;
    public float spacing = 1f;
    public Vector3 pos;

    protected override void OnStart() => pos = Transform.Position;

    protected override void OnUpdate()
    {
        if (Keyboard.GetKeyDown(Key.D)) pos.X -= spacing;
        if (Keyboard.GetKeyDown(Key.A)) pos.X += spacing;
        Transform.Position = Mathf.MoveTowards(Transform.Position, pos, speed * Time.Delta);
    }
}
