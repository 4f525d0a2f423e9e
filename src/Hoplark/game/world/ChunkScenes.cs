using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The built-in chunk scenes, registered by name in the scene catalogue: each a stretch of track and
/// scenery along +z, its root an <see cref="EnvironmentChunk"/>. Only these names may be loaded as chunks.
/// The scenery never moves within its chunk, so its shapes are merged into one mesh per colour, made once
/// per chunk name: a chunk is a handful of draws instead of one per box.
/// </summary>
public static class ChunkScenes
{
    public const float LENGTH = 60f;
    const float TRACK_WIDTH = 7f;

    sealed record Theme(Color ground, Color track, Color stripe, Color propA, Color propB, Color trunk, int seed, bool tall);

    static readonly Dictionary<string, Theme> s_themes = new(StringComparer.Ordinal)
    {
        ["Chunk_A"] = new(new Color(0.42f, 0.74f, 0.36f), new Color(0.93f, 0.83f, 0.6f), Color.White, new Color(0.2f, 0.6f, 0.25f), new Color(0.95f, 0.5f, 0.6f), new Color(0.5f, 0.33f, 0.2f), 11, false),
        ["Chunk_B"] = new(new Color(0.95f, 0.8f, 0.5f), new Color(0.85f, 0.6f, 0.38f), new Color(1f, 0.95f, 0.85f), new Color(0.35f, 0.65f, 0.3f), new Color(0.8f, 0.45f, 0.3f), new Color(0.6f, 0.45f, 0.3f), 23, false),
        ["Chunk_C"] = new(new Color(0.55f, 0.6f, 0.68f), new Color(0.3f, 0.32f, 0.36f), new Color(1f, 0.85f, 0.2f), new Color(0.6f, 0.75f, 0.95f), new Color(0.95f, 0.75f, 0.45f), new Color(0.45f, 0.45f, 0.5f), 37, true),
        ["Chunk_D"] = new(new Color(0.92f, 0.95f, 1f), new Color(0.7f, 0.8f, 0.9f), new Color(0.3f, 0.55f, 0.9f), new Color(0.25f, 0.5f, 0.4f), new Color(0.85f, 0.9f, 1f), new Color(0.4f, 0.3f, 0.25f), 53, false),
    };

    // The chunk being built: its shapes by colour, in the order they were first used.
    static readonly List<(Color color, int half, List<(MeshData mesh, Matrix4x4 place)> parts)> s_parts = new();
    static readonly Dictionary<string, (Color color, MeshData mesh)[]> s_merged = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => s_themes.Keys;

    /// <summary>The ground colour of a built-in chunk; the first chunk's for any other name.</summary>
    public static Color GroundColor(string name) => (name != null && s_themes.TryGetValue(name, out var theme) ? theme : s_themes["Chunk_A"]).ground;

    /// <summary>How far the ground reaches either side of the track: past the fog at any height the run reaches.</summary>
    public const float GROUND_WIDTH = 400f;

    /// <summary>True for a name of the built-in set; the comparison is exact.</summary>
    public static bool IsBuiltIn(string name) => name != null && s_themes.ContainsKey(name);

    public static void Register(SceneManager scenes)
    {
        foreach (var name in s_themes.Keys)
        {
            if (scenes.IsRegistered(name)) continue;
            var chunkName = name;
            scenes.Register(chunkName, _ => Build(chunkName));
        }
    }

    static void Build(string name)
    {
        var root = new SceneObject(name);
        var scenery = Scenery(name);
        for (int i = 0; i < scenery.Length; i++)
        {
            var part = MeshRenderer.Create(s_sceneryNames[Math.Min(i, s_sceneryNames.Length - 1)], PrimitiveKind.Box, scenery[i].color, root.Transform);
            part.Mesh = scenery[i].mesh;
        }
        var chunk = root.AddComponent<EnvironmentChunk>();
        chunk.m_name = name;
        chunk.m_gate = BuildGate(name);
    }

    static readonly string[] s_sceneryNames = Enumerable.Range(0, 16).Select(i => "Scenery" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The chunk's scenery merged by colour; the same every time for a name, so made once.</summary>
    static (Color color, MeshData mesh)[] Scenery(string name)
    {
        if (s_merged.TryGetValue(name, out var merged)) return merged;
        var theme = s_themes[name];
        var random = new Random(theme.seed);
        s_parts.Clear();

        Box("Ground", theme.ground, new Vector3(0f, -0.06f, LENGTH / 2f), new Vector3(GROUND_WIDTH, 0.1f, LENGTH));
        Box("Track", theme.track, new Vector3(0f, -0.02f, LENGTH / 2f), new Vector3(TRACK_WIDTH, 0.06f, LENGTH));
        for (float z = 2.5f; z < LENGTH; z += 5f)
        {
            Box("Stripe", theme.stripe, new Vector3(0f, 0.012f, z), new Vector3(0.25f, 0.02f, 2f));
            Box("EdgeL", theme.stripe, new Vector3(-TRACK_WIDTH / 2f + 0.2f, 0.012f, z), new Vector3(0.15f, 0.02f, 5f));
            Box("EdgeR", theme.stripe, new Vector3(TRACK_WIDTH / 2f - 0.2f, 0.012f, z), new Vector3(0.15f, 0.02f, 5f));
        }

        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (6.5f + (float)random.NextDouble() * 16f);
            float z = (float)random.NextDouble() * LENGTH;
            if (theme.tall) Building(theme, random, new Vector3(x, 0f, z));
            else if (random.NextDouble() < 0.7) Tree(theme, random, new Vector3(x, 0f, z));
            else Rock(random, new Vector3(x, 0f, z));
        }
        // A gate over the track every chunk gives the run a beat of passing landmarks. It is an object of its
        // own, so that the camera's fader can see it through should it stand between the camera and the character.
        var gate = random.NextDouble() < 0.5 ? theme.propB : theme.propA;
        var place = new List<(MeshData mesh, Matrix4x4 place)>();
        foreach (var (at, size) in s_gateParts)
            place.Add((PrimitiveMeshes.Get(PrimitiveKind.Box), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at)));
        s_gates[name] = (gate, MeshData.Merge(place));

        s_merged[name] = merged = s_parts.Select(g => (g.color, MeshData.Merge(g.parts))).ToArray();
        s_parts.Clear();
        return merged;
    }

    /// <summary>The tag of the chunk objects that the camera's fader fades.</summary>
    public const string FADE_TAG = "Fadeable";
    public const float GATE_Z = 40f;
    // The posts stand wider than the follow camera's side offset and the top above the camera, so that in a
    // run no part of the gate comes between the camera and the character.
    const float GATE_HALF_WIDTH = 8.5f, GATE_HEIGHT = 8f;
    /// <summary>The height of the middle of the gate's top bar.</summary>
    public const float GATE_TOP_Y = GATE_HEIGHT + 0.3f;

    static readonly (Vector3 at, Vector3 size)[] s_gateParts =
    {
        (new Vector3(-GATE_HALF_WIDTH, GATE_HEIGHT / 2f, GATE_Z), new Vector3(0.6f, GATE_HEIGHT, 0.6f)),
        (new Vector3(GATE_HALF_WIDTH, GATE_HEIGHT / 2f, GATE_Z), new Vector3(0.6f, GATE_HEIGHT, 0.6f)),
        (new Vector3(0f, GATE_TOP_Y, GATE_Z), new Vector3(2f * GATE_HALF_WIDTH + 0.6f, 0.6f, 0.6f)),
    };

    static readonly Dictionary<string, (Color color, MeshData mesh)> s_gates = new(StringComparer.Ordinal);

    /// <summary>
    /// The chunk's gate: its own mesh and material, tagged for the fader, with a trigger volume around it. It is a
    /// second root of the chunk's scene that the chunk carries along, so that a chunk put aside for reuse leaves
    /// its collider standing: taking a collider out of the physics world and back makes garbage on every reuse.
    /// </summary>
    static Transform BuildGate(string name)
    {
        var (color, mesh) = s_gates[name];
        var gate = MeshRenderer.Create("Gate", PrimitiveKind.Box, color);
        gate.Mesh = mesh;
        gate.SceneObject.Tag = FADE_TAG;
        // A trigger: the character flies through the gate's volume, never against it.
        var volume = gate.SceneObject.AddComponent<Engine.Physics.BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, (GATE_HEIGHT + 0.6f) / 2f, GATE_Z);
        volume.Size = new Vector3(2f * GATE_HALF_WIDTH + 0.6f, GATE_HEIGHT + 0.6f, 0.6f);
        return gate.Transform;
    }

    static void Tree(Theme theme, Random random, Vector3 at)
    {
        float h = 1.5f + (float)random.NextDouble() * 2.5f;
        Shape("Trunk", PrimitiveKind.Cylinder, theme.trunk, at + new Vector3(0f, h / 2f, 0f), new Vector3(0.35f, h / 2f, 0.35f));
        float crown = 1.6f + (float)random.NextDouble() * 1.6f;
        Shape("Crown", PrimitiveKind.Sphere, random.NextDouble() < 0.8 ? theme.propA : theme.propB, at + new Vector3(0f, h + crown * 0.35f, 0f), new Vector3(crown, crown * 1.1f, crown));
    }

    static void Rock(Random random, Vector3 at)
    {
        float s = 0.8f + (float)random.NextDouble() * 1.8f;
        Shape("Rock", PrimitiveKind.Sphere, new Color(0.6f, 0.6f, 0.62f), at + new Vector3(0f, s * 0.3f, 0f), new Vector3(s * 1.3f, s * 0.8f, s));
    }

    static void Building(Theme theme, Random random, Vector3 at)
    {
        float h = 4f + (float)random.NextDouble() * 14f;
        float w = 3f + (float)random.NextDouble() * 3f;
        Box("Block", random.NextDouble() < 0.5 ? theme.propA : theme.propB, at + new Vector3(0f, h / 2f, 0f), new Vector3(w, h, w));
        Box("Roof", theme.trunk, at + new Vector3(0f, h + 0.2f, 0f), new Vector3(w * 0.8f, 0.4f, w * 0.8f));
    }

    static void Box(string name, Color color, Vector3 at, Vector3 size) => Shape(name, PrimitiveKind.Box, color, at, size);

    /// <summary>A part of the scenery (named for the reader) added to its colour's mesh.</summary>
    static void Shape(string name, PrimitiveKind kind, Color color, Vector3 at, Vector3 scale)
    {
        var place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at);
        var mesh = PrimitiveMeshes.Get(kind);
        // Round shapes go by the chunk's half too: a merged mesh is drawn as fine as its nearest part needs,
        // and the far half then needs fewer facets than the near one.
        int half = mesh.Coarser == null ? 0 : at.Z < LENGTH / 2f ? 1 : 2;
        // A mesh past 65,535 vertices cannot be drawn in one piece: the colour starts another.
        int group = s_parts.FindLastIndex(g => g.color == color && g.half == half);
        if (group < 0 || s_parts[group].parts.Sum(p => p.mesh.VertexCount) + mesh.VertexCount > MeshData.MaxVertices)
        {
            s_parts.Add((color, half, new()));
            group = s_parts.Count - 1;
        }
        s_parts[group].parts.Add((mesh, place));
    }
}
