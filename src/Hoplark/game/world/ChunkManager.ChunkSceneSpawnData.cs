public partial class ChunkManager
{
    /// <summary>Where a chunk's root stands: (0, 0, z) with z recorded when its load was asked for.</summary>
    public sealed class ChunkSceneSpawnData
    {
        public System.Numerics.Vector3 chunkZPos;
    }
}
