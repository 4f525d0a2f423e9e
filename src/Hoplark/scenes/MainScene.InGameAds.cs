using System.Numerics;
using Engine;
using Engine.Rendering;
using Vendors.InGameAds;

/// <summary>
/// The in-game advertising placements of the main scene's world: a billboard and a video screen beside the
/// track, each switched on or off when it starts by its <see cref="AdmixSettingsCheck"/> from "adMixSettings".
/// </summary>
public static class MainSceneInGameAds
{
    public const string BILLBOARD = "InGameAdBillboard";
    public const string VIDEO_SCREEN = "InGameAdVideoScreen";

    static readonly Color Frame = new(0.25f, 0.27f, 0.33f);
    static readonly Color Board = new(0.98f, 0.97f, 0.92f);
    static readonly Color Billboard = new(1f, 0.55f, 0.3f);
    static readonly Color Screen = new(0.2f, 0.35f, 0.6f);

    public static void Add()
    {
        Placement(BILLBOARD, new Vector3(-9f, 0f, 62f), 28f, InGameAdPlacement.PlacementKind.Billboard, Billboard, Tovrel.GetLocalisedText(LocalisationKeys.InGameAds_Billboard));
        Placement(VIDEO_SCREEN, new Vector3(9.5f, 0f, 104f), -28f, InGameAdPlacement.PlacementKind.Video, Screen, Tovrel.GetLocalisedText(LocalisationKeys.InGameAds_Video));
    }

    static void Placement(string name, Vector3 at, float yaw, InGameAdPlacement.PlacementKind kind, Color face, string label)
    {
        // Set up while inactive: the placement picks its kind when it wakes, the switch decides when it starts.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var placement = obj.AddComponent<InGameAdPlacement>();
        placement.Kind = kind;
        placement.PlacementId = name;

        foreach (var x in new[] { -2.2f, 2.2f })
            Part("Post", PrimitiveKind.Box, Frame, new Vector3(x, 2f, 0f), new Vector3(0.3f, 4f, 0.3f), obj.Transform);
        Part("Frame", PrimitiveKind.Box, Frame, new Vector3(0f, 4.6f, 0f), new Vector3(5.4f, 2.9f, 0.3f), obj.Transform);
        Part("Board", PrimitiveKind.Box, Board, new Vector3(0f, 4.6f, -0.18f), new Vector3(5f, 2.5f, 0.1f), obj.Transform);
        Part("Face", PrimitiveKind.Box, face, new Vector3(0f, 4.6f, -0.25f), new Vector3(4.2f, 1.7f, 0.05f), obj.Transform)
            .Material.Emission = new Color(face.R * 0.25f, face.G * 0.25f, face.B * 0.25f);
        var text = WorldLabel.Create("Label", obj.Transform, label, 20f, Color.White);
        text.m_worldOffset = new Vector3(0f, 6.5f, 0f);

        obj.AddComponent<AdmixSettingsCheck>();
        obj.SetActive(true);
    }

    static MeshRenderer Part(string name, PrimitiveKind kind, Color color, Vector3 position, Vector3 scale, Transform parent) =>
        ScenePart.Make(name, kind, color, position, scale, parent);
}
