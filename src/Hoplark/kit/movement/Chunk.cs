/*
 * Describes one level piece by an end point and an onward direction, both stored in the piece's
 * own axes and turned by its rotation when read. It can also destroy its own object and draw
 * guides through delegates the caller supplies.
 */
using System.Numerics;
using Engine;

namespace TLGameplay;

/// <summary>A level piece: where it ends and which way the next one continues.</summary>
public sealed class Chunk : Component
{
    public Vector3 m_endPoint = Vector3.Zero;
    public Vector3 m_endPointForward = new(0f, 0f, 1f);
    public Vector3 m_helperLinesOffset = Vector3.Zero;
    public bool m_drawGizmos = true;

    static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// Only the rotation is applied, so this is an offset from the chunk's position: (0, 0, 10)
    /// under a quarter turn about Y gives (10, 0, 0).
    /// </summary>
    public Vector3 EndPoint => Vector3.Transform(m_endPoint, Transform.Rotation);
    public Vector3 EndPointForward => Vector3.Transform(m_endPointForward, Transform.Rotation);

    public void SetEndPoint(Vector3 v) => m_endPoint = v;

    public void HandleCleanChunks() => SceneObject.Destroy(SceneObject);

    /// <summary>The editor's guides: lines and wire spheres handed to the drawer given.</summary>
    public void DrawGuides(Action<Vector3, Vector3, Color> line, Action<Vector3, float, Color> wireSphere)
    {
        if (!m_drawGizmos || line == null || wireSphere == null) return;
        var p = Transform.Position;
        line(p - m_helperLinesOffset, p + m_helperLinesOffset, Color.Green);
        wireSphere(Vector3.Zero, 1f, Color.Green);
        // Writes the unit direction back to the field, so the guide below is 10 long.
        m_endPointForward = Spline.Normalised(m_endPointForward);
        line(m_endPoint, m_endPoint + m_endPointForward * 10f, new Color(0f, 1f, 1f, 1f));
        line(m_endPoint - m_helperLinesOffset, m_endPoint + m_helperLinesOffset, Yellow);
        wireSphere(m_endPoint, 1f, Yellow);
        line(new Vector3(0f, 25.5f, 0f), new Vector3(100f, 25.5f, 0f), Color.Red);
    }
}
