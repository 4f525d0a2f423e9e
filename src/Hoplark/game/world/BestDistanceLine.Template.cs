/*
 * Builds the marker's object tree in code and hands its meshes and label text to the
 * BestDistanceLine component on the root, which fades them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

// The best-distance world marker: a gold line across the track with two posts and a "BEST" label.
public partial class BestDistanceLine
{
    public const string TEMPLATE_PATH = "Prefabs/World/BestDistanceMarker";

    public static SceneObject BuildTemplate()
    {
        var obj = new SceneObject("BestDistanceMarker");
        var gold = new Color(1f, 0.85f, 0.2f);
        var line = MeshRenderer.Create("Line", PrimitiveKind.Box, gold, obj.Transform);
        // The 16-unit width runs from x -8 to 8, where the two posts stand; change the three
        // together.
        line.Transform.LocalScale = new Vector3(16f, 0.05f, 0.35f);
        line.Material.Emission = new Color(0.5f, 0.4f, 0.05f);
        // The fade changes only the colour's alpha, which shows on a mesh only if its material is
        // transparent.
        line.Material.Transparent = true;
        var postL = MeshRenderer.Create("PostL", PrimitiveKind.Cylinder, gold, obj.Transform);
        postL.Transform.LocalPosition = new Vector3(-8f, 1.5f, 0f);
        postL.Transform.LocalScale = new Vector3(0.15f, 1.5f, 0.15f);
        postL.Material.Transparent = true;
        var postR = MeshRenderer.Create("PostR", PrimitiveKind.Cylinder, gold, obj.Transform);
        postR.Transform.LocalPosition = new Vector3(8f, 1.5f, 0f);
        postR.Transform.LocalScale = new Vector3(0.15f, 1.5f, 0.15f);
        postR.Material.Transparent = true;
        var label = WorldLabel.Create("Label", obj.Transform, "BEST", 34f, gold);
        label.Transform.LocalPosition = new Vector3(0f, 3.4f, 0f);
        var component = obj.AddComponent<BestDistanceLine>();
        // OnWake and the fades reach only what is in these two lists: a part left out would
        // neither start hidden nor fade with the rest.
        component.m_visuals = new List<MeshRenderer> { line, postL, postR };
        component.m_texts = new List<Engine.UI.Text> { label.m_text };
        return obj;
    }
}
