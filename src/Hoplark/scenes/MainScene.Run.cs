using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The run's part of the main scene: the character with its rings, the jump line, the follow camera, the
/// sun and the sky, the endless floor of chunk scenes over a floor to the horizon, the distance markers, the world bend and the pet.
/// </summary>
public static class MainSceneRun
{
    public const float LINE_Z = 34f;
    public const string PET_TEMPLATE = PetSidekick.TEMPLATE_PATH;
    static readonly Color Sky = new(0.55f, 0.8f, 0.98f);

    /// <summary>The run's templates and chunk scenes, added to the loop's catalogues (once).</summary>
    public static void Register(EngineLoop loop)
    {
        loop.Templates.Register(PlayerFloor.TEMPLATE_PATH, PlayerFloor.BuildTemplate);
        loop.Templates.Register(DistanceMarker.TEMPLATE_PATH, DistanceMarker.BuildTemplate);
        loop.Templates.Register(BestDistanceLine.TEMPLATE_PATH, BestDistanceLine.BuildTemplate);
        loop.Templates.Register(PET_TEMPLATE, PetSidekick.BuildTemplate);
        ChunkScenes.Register(loop.Scenes);
    }

    /// <summary>Builds the run's objects into <paramref name="scene"/> (the scene being built or the active one).</summary>
    public static PlayerCharacter Add(Scene scene)
    {
        var loop = EngineLoop.Current;
        foreach (var root in scene.Roots)
            if (root.GetComponent<PlayerCharacter>() != null) return root.GetComponent<PlayerCharacter>();
        Register(loop);

        var settings = RenderSettings.Of(loop);
        settings.AmbientColor = new Color(0.62f, 0.66f, 0.75f);
        settings.Fog = true;
        settings.FogColor = Sky;
        settings.FogStart = 70f;
        settings.FogEnd = 190f;
        var sun = new SceneObject("RunSun").AddComponent<Light>();
        sun.Transform.Rotation = Engine.Rotation.Euler(50f, -30f, 0f);
        sun.Intensity = 1.05f;

        WorldLabel.LabelCanvas();
        var player = PlayerCharacter.Build(Vector3.Zero, new Template(PlayerFloor.TEMPLATE_PATH));

        var line = new SceneObject("JumpLine");
        line.SetActive(false);
        line.Transform.Position = new Vector3(0f, 0f, LINE_Z);
        var stripe = MeshRenderer.Create("Stripe", PrimitiveKind.Box, new Color(1f, 1f, 1f), line.Transform);
        stripe.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        stripe.Transform.LocalScale = new Vector3(7f, 0.04f, 0.3f);
        stripe.Material.Emission = new Color(0.6f, 0.6f, 0.6f);
        var zone = MeshRenderer.Create("PerfectZone", PrimitiveKind.Box, new Color(0.3f, 1f, 0.5f, 0.45f), line.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        zone.Transform.LocalScale = new Vector3(7f, 0.02f, 1.2f);
        zone.Material.Transparent = true;
        var overshoot = MeshRenderer.Create("OvershootMark", PrimitiveKind.Box, new Color(1f, 0.3f, 0.25f), line.Transform);
        overshoot.Transform.LocalPosition = new Vector3(0f, 0.03f, 5f);
        overshoot.Transform.LocalScale = new Vector3(7f, 0.04f, 0.2f);
        foreach (var x in new[] { -4f, 4f })
        {
            var post = MeshRenderer.Create("Post", PrimitiveKind.Cylinder, new Color(1f, 0.9f, 0.3f), line.Transform);
            post.Transform.LocalPosition = new Vector3(x, 1.2f, 0f);
            post.Transform.LocalScale = new Vector3(0.2f, 1.2f, 0.2f);
        }
        var jumpLine = line.AddComponent<JumpLine>();
        jumpLine.m_overshootDistance = 5f;
        jumpLine.m_maxSlowdown = 0.12f;
        line.SetActive(true);

        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camObj.SetActive(false);
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClip = 400f;
        camera.Background = Sky;
        var tracker = camObj.AddComponent<CameraTracker>();
        tracker.m_startPos = new Vector3(2.6f, 2.4f, -5.2f);
        tracker.m_playPos = new Vector3(5.5f, 5.2f, -11.5f);
        camObj.Transform.Position = tracker.m_startPos;
        camObj.Transform.Rotation = Engine.Rotation.LookRotation(new Vector3(-5.5f, -3.9f, 17.5f));
        AddFader(camObj.Transform);
        camObj.SetActive(true);

        HorizonFloor.Build(camObj.Transform);

        var bend = new SceneObject("WorldBend").AddComponent<CurveController>();
        bend.CurveOrigin = camObj.Transform;
        bend.x = 0.0008f;
        bend.y = -0.0012f;
        bend.falloff = 30f;

        var chunks = new SceneObject("ChunkManager");
        chunks.SetActive(false);
        var chunkManager = chunks.AddComponent<ChunkManager>();
        chunkManager.m_chunkSize = (int)ChunkScenes.LENGTH;
        chunkManager.m_startPos = -(int)ChunkScenes.LENGTH;
        chunkManager.m_numStartChunks = 4;

        var distances = new SceneObject("DistanceManager");
        distances.SetActive(false);
        var distanceManager = distances.AddComponent<DistanceManager>();
        distanceManager.m_player = player;
        distanceManager.m_marker = new Template(DistanceMarker.TEMPLATE_PATH);
        distanceManager.m_bestDistanceWorldMarker = new Template(BestDistanceLine.TEMPLATE_PATH);

        var pets = new SceneObject("PetManager");
        pets.SetActive(false);
        var holder = new SceneObject("PetHolder");
        holder.Transform.Position = new Vector3(-1.9f, 0f, 1.2f);
        var petManager = pets.AddComponent<PetManager>();
        petManager.m_petHolder = holder.Transform;
        petManager.m_playerCharacter = player;
        petManager.m_pets.Add(new PetInventoryItem
        {
            clientID = "pet_fox",
            petGO = new Template(PET_TEMPLATE),
            petAccelertionRate = 1.5f,
            petHitForce = 18f,
            petStartAudio = Engine.Audio.ClipSynth.Create("pop"),
            petHitAudio = Engine.Audio.ClipSynth.Create("thud"),
        });

        // The character wakes first, so every other part finds it when it starts.
        player.SceneObject.SetActive(true);
        chunks.SetActive(true);
        distances.SetActive(true);
        pets.SetActive(true);
        return player;
    }

    /// <summary>
    /// The camera's fader: a trigger volume along the view from the camera towards the character, in which the
    /// chunks' gates fade out so that they never hide the run.
    /// </summary>
    static void AddFader(Transform camera)
    {
        var obj = new SceneObject("CameraFader", camera);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, FADER_LENGTH / 2f + 1f);
        var body = obj.AddComponent<Engine.Physics.RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var volume = obj.AddComponent<Engine.Physics.BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3f, 3f, FADER_LENGTH);
        var fader = obj.AddComponent<CameraFader>();
        fader.m_fadeObjectTag = ChunkScenes.FADE_TAG;
        fader.m_fadeRate = 2f;
    }

    /// <summary>From just before the camera to about the character, at the play view's distance.</summary>
    public const float FADER_LENGTH = 12f;
}
