/*
 * Builds the marker's object tree in code: pole, flag and label hang under one "Visuals" child,
 * and the DistanceMarker component on the root is given that child and the label's text.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

// The run's distance marker: a post with a flag beside the character and its label above it.
public partial class DistanceMarker
{
    public const string TEMPLATE_PATH = "Prefabs/World/DistanceMarker";

    public static SceneObject BuildTemplate()
    {
        var obj = new SceneObject("DistanceMarker");
        var marker = obj.AddComponent<DistanceMarker>();
        // A child of its own lets the visible parts be handled as one, apart from the root that
        // carries the component.
        var visuals = new SceneObject("Visuals", obj.Transform);
        var pole = MeshRenderer.Create("Pole", PrimitiveKind.Cylinder, new Color(0.95f, 0.95f, 0.95f), visuals.Transform);
        pole.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        pole.Transform.LocalScale = new Vector3(0.1f, 1.2f, 0.1f);
        var flag = MeshRenderer.Create("Flag", PrimitiveKind.Box, new Color(1f, 0.3f, 0.35f), visuals.Transform);
        // Centred at x 0.35 and 0.6 wide, the flag runs from 0.05 to 0.65, so it hangs to one side
        // of the pole.
        flag.Transform.LocalPosition = new Vector3(0.35f, 2.1f, 0f);
        flag.Transform.LocalScale = new Vector3(0.6f, 0.4f, 0.05f);
        var label = WorldLabel.Create("Label", visuals.Transform, "", 34f, Color.White);
        label.m_clampToScreen = true;
        label.m_keepClearOfBanner = true;
        label.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        marker.m_distanceText = label.m_text;
        marker.m_visuals = visuals;
        marker.m_offset = new Vector3(2.6f, 0f, 0f);
        marker.m_yMax = 0f;
        return obj;
    }
}
