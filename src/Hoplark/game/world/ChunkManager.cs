using Engine;
using TLCore.Utils;

/// <summary>
/// Keeps a fixed number of environment chunks loaded ahead of the character: each a scene of its own,
/// loaded additively at a recorded z and unloaded again behind the character, cycling in the settings order.
/// </summary>
public partial class ChunkManager : MonoSingleton<ChunkManager>
{
    public int m_chunkSize = 60;
    public int m_startPos = -60;
    public int m_numStartChunks = 5;
    readonly Queue<string> m_environmentChunkQueue = new();
    readonly Queue<string> m_activeChunkQueue = new();
    Transform m_playerTransform;
    bool m_shouldChunksRecycle = true;
    readonly Dictionary<string, ChunkSceneSpawnData> m_chunkScenesSpawnData = new(StringComparer.Ordinal);
    int m_chunkZPos;

    protected override void Init() { }

    public IReadOnlyCollection<string> WaitingChunks => m_environmentChunkQueue;
    public IReadOnlyCollection<string> ActiveChunks => m_activeChunkQueue;
    public int NextChunkZ => m_chunkZPos;
    public bool Recycling => m_shouldChunksRecycle;

    protected internal override void OnStart()
    {
        GameplayEvents.RestartedGame += OnGameRestarted;
        SortAndQueueChunks();
        InstantiateStartingChunks();
        m_playerTransform = SceneObject.FindFirstOfType<PlayerCharacter>()?.Transform;
        GameplayEvents.GameOver += OnGameOver;
        GameplayEvents.RestartedGame += OnRestartedGame;
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.RestartedGame -= OnGameRestarted;
        GameplayEvents.GameOver -= OnGameOver;
        GameplayEvents.RestartedGame -= OnRestartedGame;
    }

    /// <summary>A chunk's root woke: it moves to the place recorded for its name.</summary>
    public void ChunkCreated(EnvironmentChunk environmentChunk, string chunkName)
    {
        if (environmentChunk == null || chunkName == null) return;
        if (m_chunkScenesSpawnData.TryGetValue(chunkName, out var data)) environmentChunk.Transform.Position = data.chunkZPos;
    }

    /// <summary>
    /// Queues the settings' chunk order. Only the names of the built-in chunk scenes are taken: the settings
    /// come from outside and must never pick an arbitrary scene to load.
    /// </summary>
    public void SortAndQueueChunks()
    {
        var order = GameSettingsReader.Current().chunkSettings?.order;
        if (order == null) return;
        foreach (var name in order)
        {
            if (!ChunkScenes.IsBuiltIn(name))
            {
                Log.Warning($"ChunkManager: '{name}' is not a chunk scene; skipped.");
                continue;
            }
            m_environmentChunkQueue.Enqueue(name);
        }
    }

    public void InstantiateStartingChunks()
    {
        int loaded = m_activeChunkQueue.Count;
        for (int i = 0; i < loaded; i++) UnloadChunk(m_activeChunkQueue.Dequeue());
        m_chunkZPos = m_startPos;
        for (int i = 0; i < m_numStartChunks; i++) InstantiateNextChunk();
    }

    public void InstantiateNextChunk()
    {
        if (m_environmentChunkQueue.Count == 0) return;
        var name = m_environmentChunkQueue.Dequeue();
        m_chunkScenesSpawnData[name] = new ChunkSceneSpawnData { chunkZPos = new System.Numerics.Vector3(0f, 0f, m_chunkZPos) };
        SceneObject.Loop.Scenes.LoadAsync(name, LoadMode.Additive);
        m_chunkZPos += m_chunkSize;
        m_activeChunkQueue.Enqueue(name);
    }

    public void RecycleLastChunk()
    {
        if (m_activeChunkQueue.Count == 0) return;
        var name = m_activeChunkQueue.Dequeue();
        m_environmentChunkQueue.Enqueue(name);
        UnloadChunk(name);
        InstantiateNextChunk();
    }

    /// <summary>The threshold the character's z must pass before the oldest chunk goes.</summary>
    public float RecycleThreshold => m_chunkZPos - (m_numStartChunks - 1) * m_chunkSize;

    protected internal override void OnUpdate()
    {
        if (m_playerTransform == null || !m_shouldChunksRecycle) return;
        if (m_playerTransform.Position.Z > RecycleThreshold) RecycleLastChunk();
    }

    // The oldest loaded instance of the name goes: names can repeat in the order.
    void UnloadChunk(string name)
    {
        var scenes = SceneObject.Loop.Scenes;
        foreach (var scene in scenes.LoadedScenes)
        {
            if (scene.Name != name) continue;
            scenes.UnloadAsync(scene);
            return;
        }
    }

    void OnGameOver() => m_shouldChunksRecycle = false;
    void OnRestartedGame() => m_shouldChunksRecycle = true;

    void OnGameRestarted()
    {
        m_environmentChunkQueue.Clear();
        SortAndQueueChunks();
        InstantiateStartingChunks();
    }
}
