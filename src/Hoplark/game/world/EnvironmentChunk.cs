using TLCore.Utils;

/// <summary>The root of a chunk scene: asks the chunk manager where to stand when it wakes.</summary>
public class EnvironmentChunk : BaseBehaviour
{
    public string m_name;

    protected internal override void OnWake() => ChunkManager.Instance.ChunkCreated(this, m_name);
}
