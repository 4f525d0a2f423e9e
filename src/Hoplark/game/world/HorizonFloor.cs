using System.Numerics;
using Engine;
using Engine.Rendering;
using TLCore.Utils;

/// <summary>
/// A wide floor just under the chunks that follows the camera, so there is ground to the horizon at every
/// camera angle: behind the first chunk, past the last loaded one and beside the track while flying high.
/// Its grid lines fall on the chunks' seams (whole chunk lengths), so the world bend bends it exactly as it
/// bends the chunks' own ground, and it never shows through them.
/// </summary>
public sealed class HorizonFloor : BaseBehaviour
{
    /// <summary>Below the chunks' ground (its underside lies at -0.11).</summary>
    public const float DEPTH = -0.3f;

    public Transform m_camera;
    public float m_cell = ChunkScenes.LENGTH;
    public MeshRenderer m_floor;
    string m_colourOf;

    protected override void OnLateUpdate()
    {
        if (m_camera == null) return;
        var c = m_camera.Position;
        Transform.Position = new Vector3(Snap(c.X), DEPTH, Snap(c.Z));
        // The farthest loaded chunk's ground colour, where the floor meets it at the horizon.
        string last = ChunkManager.Exist ? ChunkManager.Instance.NewestChunk : null;
        if (m_floor != null && last != null && last != m_colourOf)
        {
            m_colourOf = last;
            m_floor.Material.Color = ChunkScenes.GroundColor(last);
        }
    }

    float Snap(float v) => MathF.Round(v / m_cell) * m_cell;

    /// <summary>The floor object: a plane of ten by ten cells, each one chunk length across.</summary>
    public static HorizonFloor Build(Transform camera)
    {
        var obj = new SceneObject("HorizonFloor");
        var floor = obj.AddComponent<HorizonFloor>();
        floor.m_camera = camera;
        floor.m_floor = MeshRenderer.Create("Floor", PrimitiveKind.Plane, ChunkScenes.GroundColor(ChunkScenes.Names.First()), obj.Transform);
        floor.m_floor.Transform.LocalScale = new Vector3(floor.m_cell, 1f, floor.m_cell);
        return floor;
    }
}
