using System.Numerics;
using Engine;
using Engine.Physics;

// The floor that follows the character: one wide box whose top is the world's height 0.
public partial class PlayerFloor
{
    public const string TEMPLATE_PATH = "Prefabs/World/PlayerFloor";

    public static SceneObject BuildTemplate()
    {
        var obj = new SceneObject("PlayerFloor") { Tag = PlayerCharacter.FLOOR_TAG };
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(120f, 2f, 240f);
        box.Center = new Vector3(0f, -1f, 0f);
        box.Material = new PhysicsMaterial { Name = "Floor", Friction = 0.5f, Bounciness = 0.25f };
        obj.AddComponent<PlayerFloor>();
        return obj;
    }
}
