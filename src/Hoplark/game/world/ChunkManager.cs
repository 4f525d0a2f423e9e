using Engine;
using TLCore.Utils;

/// <summary>
/// Keeps a fixed number of environment chunks loaded ahead of the character: each a scene of its own,
/// loaded additively at a recorded z and put away again behind the character, cycling in the settings order.
/// A chunk put away is kept switched off and moved to its next place when its name comes round again,
/// rather than built anew: the same scenery every time, without a scene's worth of garbage every chunk.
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
    string m_newestChunk;
    readonly List<EnvironmentChunk> m_standing = new();
    readonly Dictionary<string, Stack<EnvironmentChunk>> m_pool = new(StringComparer.Ordinal);

    protected override void Init() { }

    public IReadOnlyCollection<string> WaitingChunks => m_environmentChunkQueue;
    public IReadOnlyCollection<string> ActiveChunks => m_activeChunkQueue;
    /// <summary>The farthest loaded chunk's name (the last of <see cref="ActiveChunks"/>), or null while none is loaded.</summary>
    public string NewestChunk => m_activeChunkQueue.Count > 0 ? m_newestChunk : null;
    public int NextChunkZ => m_chunkZPos;
    public bool Recycling => m_shouldChunksRecycle;

    protected override void OnStart()
    {
        GameplayEvents.RestartedGame += OnGameRestarted;
        SortAndQueueChunks();
        InstantiateStartingChunks();
        m_playerTransform = SceneObject.FindFirstOfType<PlayerCharacter>()?.Transform;
        GameplayEvents.GameOver += OnGameOver;
        GameplayEvents.RestartedGame += OnRestartedGame;
    }

    protected override void OnDestroyed()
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
        environmentChunk.Placed();
        if (!m_standing.Contains(environmentChunk)) m_standing.Add(environmentChunk);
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
        // A name's record is kept and moved: a chunk that comes round again makes no garbage.
        if (!m_chunkScenesSpawnData.TryGetValue(name, out var spawn)) m_chunkScenesSpawnData[name] = spawn = new ChunkSceneSpawnData();
        spawn.chunkZPos = new System.Numerics.Vector3(0f, 0f, m_chunkZPos);
        if (TakeKept(name) is { } kept)
        {
            kept.SceneObject.SetActive(true);
            ChunkCreated(kept, name);
        }
        else
        {
            SceneObject.Loop.Scenes.LoadAsync(name, LoadMode.Additive);
        }
        m_chunkZPos += m_chunkSize;
        m_activeChunkQueue.Enqueue(name);
        m_newestChunk = name;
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

    protected override void OnUpdate()
    {
        if (m_playerTransform == null || !m_shouldChunksRecycle) return;
        if (m_playerTransform.Position.Z > RecycleThreshold) RecycleLastChunk();
    }

    EnvironmentChunk TakeKept(string name)
    {
        if (!m_pool.TryGetValue(name, out var kept)) return null;
        while (kept.Count > 0)
        {
            var chunk = kept.Pop();
            // A single scene load destroys kept chunks with their scenes.
            if (chunk != null && !chunk.IsDestroyed && !chunk.SceneObject.IsDestroyed) return chunk;
        }
        return null;
    }

    // The oldest loaded instance of the name goes: names can repeat in the order.
    void UnloadChunk(string name)
    {
        for (int i = 0; i < m_standing.Count; i++)
        {
            var chunk = m_standing[i];
            if (chunk == null || chunk.IsDestroyed || chunk.SceneObject.IsDestroyed)
            {
                m_standing.RemoveAt(i--);
                continue;
            }
            if (chunk.m_name != name) continue;
            m_standing.RemoveAt(i);
            chunk.SceneObject.SetActive(false);
            if (!m_pool.TryGetValue(name, out var kept)) m_pool[name] = kept = new Stack<EnvironmentChunk>();
            kept.Push(chunk);
            return;
        }
        // Not standing yet (its load has not finished): its scene goes instead.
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
