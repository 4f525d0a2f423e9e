/*
 * Fills a spline with template copies once, at start, as children of the placer. OnStart checks
 * the spline, the template and the density, then walks the spline parameter from 0, placing each
 * copy, optionally turning it along the spline's velocity, and recording it in m_placed. Later
 * changes to the fields move nothing already placed.
 */
using System.Numerics;
using Engine;

namespace TLGameplay;

/// <summary>Spreads copies of a template along a spline, optionally facing along it.</summary>
public sealed class SplinePlacer : Component
{
    public enum DirectionVector { UP = 0, DOWN = 1, FORWARD = 2, BACKWARD = 3, LEFT = 4, RIGHT = 5 }

    public Spline m_spline;
    public float m_density = 3f;
    public Template m_objectToSpawn;
    public bool m_faceDirection;
    public DirectionVector m_rotationDirection = DirectionVector.UP;

    public readonly List<SceneObject> m_placed = new();

    protected override void OnStart()
    {
        if (m_spline == null)
        {
            Log.Error("Spline is null");
            return;
        }
        if (m_objectToSpawn == null)
        {
            Log.Error("Object to spawn on spline is null");
            return;
        }
        if (!(m_density > 0f)) return;
        // A density of 3 gives copies at 0, 1/3 and 2/3, so the end at 1 gets none; 2.5 rounds up
        // to three copies at 0, 0.4 and 0.8.
        int copies = (int)MathF.Ceiling(Math.Min(m_density, 100_000f));
        float step = 1f / m_density;
        float s = 0f;
        for (int k = 0; k < copies; k++, s += step)
        {
            var copy = m_objectToSpawn.Instantiate(Transform);
            if (copy == null) return;
            copy.Transform.Position = m_spline.GetPoint(s);
            copy.Transform.Rotation = Quaternion.Identity;
            if (m_faceDirection)
            {
                var up = PatternMovement.UpOf((int)m_rotationDirection, Transform);
                // Aimed from the copy's own place, so it faces along the spline wherever the placer stands.
                copy.Transform.LookAt(copy.Transform.Position + m_spline.GetVelocity(s), up);
            }
            m_placed.Add(copy);
        }
    }
}
