/*
 * Keeps an editable list of points and hands them out as world positions, with width and colour
 * blended from start to end. Callers either size the list through PositionCount and then fill it
 * with SetPosition, or replace it whole with SetPositions. Points are stored as given; when
 * UseWorldSpace is off, the transform is applied at each read, so the line follows its object.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A polyline through its positions, in world space or the object's own space.</summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector3> m_positions = new();

    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last position back to the first.</summary>
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => m_positions.Count;
        set
        {
            // A negative count becomes 0. Shrinking drops points from the end and growing appends
            // zero vectors, so going from 2 to 4 keeps both existing points.
            value = Math.Max(0, value);
            if (value < m_positions.Count) m_positions.RemoveRange(value, m_positions.Count - value);
            while (m_positions.Count < value) m_positions.Add(Vector3.Zero);
        }
    }

    /// <summary>
    /// The unsigned cast turns -1 into 4294967295, so one comparison catches negative and too-large
    /// indices alike.
    /// </summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)m_positions.Count ? m_positions[index] : Vector3.Zero;

    /// <summary>Sets one position; an index outside the count is logged and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)m_positions.Count)
        {
            Log.Warning($"LineRenderer '{Name}': position index {index} is outside the count {m_positions.Count}.");
            return;
        }
        m_positions[index] = position;
    }

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        m_positions.Clear();
        if (positions != null) m_positions.AddRange(positions);
    }

    public IReadOnlyList<Vector3> Positions => m_positions;

    public Vector3 WorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    protected override Material CreateDefaultMaterial() => new(Color.White, "Line") { ShaderName = "Unlit" };

    /// <summary>
    /// A single point makes no segment.
    /// </summary>
    public override bool HasGeometry => m_positions.Count >= 2;

    public override Bounds WorldBounds
    {
        get
        {
            if (m_positions.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            // Seeding with the first point keeps the world origin out of the box.
            var b = new Bounds(WorldPosition(0), Vector3.Zero);
            for (int i = 1; i < m_positions.Count; i++) b = b.Encapsulate(WorldPosition(i));
            return b;
        }
    }
}
