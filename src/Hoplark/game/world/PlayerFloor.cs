using System.Numerics;
using TLCore.Utils;

/// <summary>Keeps the floor under the character at height 0, whatever chunks are loaded.</summary>
public partial class PlayerFloor : BaseBehaviour
{
    PlayerCharacter m_player;
    Engine.Transform m_playerTransform;

    protected override void OnStart()
    {
        m_player = Engine.SceneObject.FindFirstOfType<PlayerCharacter>();
        m_playerTransform = m_player?.Transform;
    }

    protected override void OnUpdate()
    {
        if (m_playerTransform == null) return;
        var p = m_playerTransform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }
}
