using Engine;
using TLCore.Utils;

/// <summary>The root of a chunk scene: asks the chunk manager where to stand when it wakes.</summary>
public class EnvironmentChunk : BaseBehaviour
{
    public string m_name;
    /// <summary>The chunk's gate, a root of the same scene that stands wherever the chunk is placed.</summary>
    public Transform m_gate;

    protected override void OnWake() => ChunkManager.Instance.ChunkCreated(this, m_name);

    /// <summary>Brings what the chunk carries to where it now stands.</summary>
    public void Placed()
    {
        if (m_gate != null && !m_gate.SceneObject.IsDestroyed) m_gate.Position = Transform.Position;
    }
}
