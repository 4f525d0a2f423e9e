/*
 * Walks a player along the z axis and checks which floor chunks are active, where they stand and
 * when the hindmost is moved to the front. Start builds a small world with chunk size 10 and three
 * starting chunks, using the names a test gives; MoveTo then sets the player's place and steps the
 * loop so that the manager can react. Recycling happens once the player is strictly past
 * RecycleThreshold, stops at game over and resumes after the restart event.
 */
using System.Numerics;
using Engine;
using Hoplark.Tests.Game;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game.Run;

/// <summary>The endless floor: chunks loaded ahead, recycled behind, frozen after the run and reloaded on restart.</summary>
public class ChunkTests : IDisposable
{
    readonly GameHost m_game = new();
    /// <summary>
    /// Installed by the constructor and filled with the chunk order in Start, before the manager
    /// exists.
    /// </summary>
    readonly GameSettings m_settings = new() { chunkSettings = new GameSettings.ChunkSettings() };
    PlayerCharacter m_player;
    ChunkManager m_chunks;

    public ChunkTests() => SettingsDocument.Install(m_settings);

    public void Dispose() => m_game.Dispose();

    void Start(params string[] order)
    {
        m_settings.chunkSettings.order = order;
        ChunkScenes.Register(m_game.Loop.Scenes);
        m_player = new SceneObject("Player").AddComponent<PlayerCharacter>();
        var obj = new SceneObject("ChunkManager");
        // The object stays inactive until the three fields are set, so the manager does not start
        // with other sizes.
        obj.SetActive(false);
        m_chunks = obj.AddComponent<ChunkManager>();
        m_chunks.m_chunkSize = 10;
        m_chunks.m_startPos = 0;
        m_chunks.m_numStartChunks = 3;
        obj.SetActive(true);
        m_game.Loop.Step(4);
    }

    /// <summary>
    /// Single also fails when a name is present twice, which would mean that a chunk was built
    /// again instead of moved.
    /// </summary>
    static EnvironmentChunk Chunk(string name) => SceneObject.FindAllOfType<EnvironmentChunk>().Single(c => c.m_name == name);

    static float ChunkZ(string name) => Chunk(name).Transform.Position.Z;

    /// <summary>
    /// Jumps the player rather than running it there; the four steps give the manager time to
    /// recycle and load.
    /// </summary>
    void MoveTo(float z)
    {
        m_player.Transform.Position = new Vector3(0f, 0f, z);
        m_game.Loop.Step(4);
    }

    [Fact]
    public void Three_chunks_stand_at_0_10_20_and_crossing_10_moves_the_first_to_30()
    {
        Start("Chunk_A", "Chunk_B", "Chunk_C", "Chunk_D");
        Assert.Equal(new[] { "Chunk_A", "Chunk_B", "Chunk_C" }, m_chunks.ActiveChunks);
        Assert.Equal(new[] { 0f, 10f, 20f }, new[] { ChunkZ("Chunk_A"), ChunkZ("Chunk_B"), ChunkZ("Chunk_C") });
        // Start 0 plus (3 names - 3 chunks + 1) * 10 = 10, so the first chunk moves when the
        // player has left it.
        Assert.Equal(10f, m_chunks.RecycleThreshold);
        var first = Chunk("Chunk_A");
        int scenes = m_game.Loop.Scenes.LoadedScenes.Count;

        MoveTo(10f);  // not strictly above: nothing moves
        Assert.Equal(new[] { "Chunk_A", "Chunk_B", "Chunk_C" }, m_chunks.ActiveChunks);
        MoveTo(10.5f);
        Assert.Equal(new[] { "Chunk_B", "Chunk_C", "Chunk_D" }, m_chunks.ActiveChunks);
        Assert.Equal(30f, ChunkZ("Chunk_D"));
        Assert.Equal(20f, m_chunks.RecycleThreshold);
        MoveTo(20.5f);
        Assert.Equal(40f, ChunkZ("Chunk_A"));  // the recycled name comes round again
        Assert.Same(first, Chunk("Chunk_A"));  // moved there, not built again
        Assert.Equal(40f, first.m_gate.Position.Z);   // its gate goes along with it
        Assert.Equal(scenes + 1, m_game.Loop.Scenes.LoadedScenes.Count);   // only D's scene was new
    }

    [Fact]
    public void After_game_over_nothing_is_recycled_and_the_restart_loads_the_start_again()
    {
        Start("Chunk_A", "Chunk_B", "Chunk_C", "Chunk_D");
        // The threshold is 10, so at 55 the floor would have been recycled had the run still been
        // on.
        GameplayEvents.SendGameOverEvent();
        MoveTo(55f);
        Assert.Equal(new[] { "Chunk_A", "Chunk_B", "Chunk_C" }, m_chunks.ActiveChunks);
        // The player goes back to the start before the restart, or the reloaded chunks would lie
        // behind the threshold at once.
        m_player.Transform.Position = Vector3.Zero;
        GameplayEvents.SendRestartGameEvent();
        m_game.Loop.Step(4);
        Assert.True(m_chunks.Recycling);
        Assert.Equal(new[] { "Chunk_A", "Chunk_B", "Chunk_C" }, m_chunks.ActiveChunks);
        // Counts the chunks in the scene, not in the manager's list: the old ones must be gone
        // after the reload.
        Assert.Equal(3, SceneObject.FindAllOfType<EnvironmentChunk>().Count);
        Assert.Equal(0f, ChunkZ("Chunk_A"));
    }

    [Fact]
    public void Only_built_in_chunk_scenes_are_loaded_whatever_names_the_settings_give()
    {
        // "MainScene" is in the scene catalogue but is no chunk: loading it additively would build a second game.
        m_game.Loop.Scenes.Register("MainScene", _ => new SceneObject("SecondGame"));
        Start("Chunk_A", "MainScene", "../Startup", null, "Chunk_B");
        // The scene that is no chunk, the path and the null are skipped without an error, and the
        // two valid names keep their order.
        Assert.Equal(new[] { "Chunk_A", "Chunk_B" }, m_chunks.ActiveChunks);
        Assert.Null(SceneObject.Find("SecondGame"));
        Assert.Equal(2, SceneObject.FindAllOfType<EnvironmentChunk>().Count);
    }

    [Fact]
    public void With_fewer_names_than_chunks_recycling_starts_earlier()
    {
        Start("Chunk_A", "Chunk_B");
        Assert.Equal(new[] { "Chunk_A", "Chunk_B" }, m_chunks.ActiveChunks);
        // M = 2, N = 3: the threshold is 0 + (2 - 3 + 1) * 10 = 0.
        Assert.Equal(0f, m_chunks.RecycleThreshold);
        MoveTo(0.5f);
        Assert.Equal(new[] { "Chunk_B", "Chunk_A" }, m_chunks.ActiveChunks);
        // The last chunk, B, stands at 10, so A goes one chunk size beyond it, to 20.
        Assert.Equal(20f, ChunkZ("Chunk_A"));
    }
}
