/*
 * Holds an object's place in the scene tree as a local pose plus links to its parent and children,
 * and derives world-space values from these on request. World setters convert through the parent
 * and store only local values. Each pose setter ends in Touch, which drops the cached world matrix
 * and raises PoseVersion for the whole subtree, so new code that writes a pose field must do the
 * same. SetParent and DetachForDestroy change the links; a root is listed by its scene instead of
 * by a parent.
 */
using System.Numerics;

namespace Engine;

/// <summary>Where an object sits: its parent, its children in sibling order, and its local pose.</summary>
public class Transform
{
    readonly List<Transform> m_children = new();
    Transform m_parent;
    Vector3 m_localPosition;
    Quaternion m_localRotation = Quaternion.Identity;
    Vector3 m_localScale = Vector3.One;
    Matrix4x4 m_world;
    /// <summary>
    /// False means m_world is stale. It must be cleared here and on every descendant whenever this
    /// pose or parent changes, since their matrices include this one.
    /// </summary>
    bool m_worldKnown;

    public SceneObject SceneObject { get; internal set; }
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    /// <summary>Raised after the local pose changes; physics uses it to follow a teleport.</summary>
    internal int PoseVersion { get; private set; }

    public Transform Parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public Transform Root => m_parent == null ? this : m_parent.Root;
    public int ChildCount => m_children.Count;
    /// <summary>
    /// The live list, not a copy: reparenting or reordering a child while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => m_children;
    public Transform GetChild(int index) => m_children[index];

    public Vector3 LocalPosition { get => m_localPosition; set { m_localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => m_localRotation; set { m_localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => m_localScale; set { m_localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(m_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// With scale 2, no rotation and position (10, 0, 0), local (1, 0, 0) maps to (12, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);

    /// <summary>Local to world, as a row-vector matrix: <c>Vector3.Transform(local, LocalToWorld)</c>.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Kept until this pose or one above it changes: drawing, hits and physics ask for it many times a frame.
            if (!m_worldKnown)
            {
                m_world = m_parent == null ? LocalMatrix : LocalMatrix * m_parent.LocalToWorld;
                m_worldKnown = true;
            }
            return m_world;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix with no inverse, such as one with a zero scale on an
    /// axis, gives identity, so InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => m_parent == null ? m_localPosition : Vector3.Transform(m_localPosition, m_parent.LocalToWorld);
        set => LocalPosition = m_parent == null ? value : m_parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, the reverse of the matrix order above:
        // local rotation, then the parent's.
        get => m_parent == null ? m_localRotation : Quaternion.Normalize(m_parent.Rotation * m_localRotation);
        set => LocalRotation = m_parent == null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>
    /// Multiplied axis by axis up the chain, ignoring rotations between the levels.
    /// </summary>
    public Vector3 LossyScale => m_parent == null ? m_localScale : m_parent.LossyScale * m_localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Whether <see cref="SetPositionAndRotation"/> with these would store the very bits this root transform holds:
    /// setting them would then only mark it and everything under it moved.
    /// </summary>
    internal bool Holds(Vector3 position, Quaternion rotation) =>
        m_parent == null && SameBits.Of(m_localPosition, position) && SameBits.Of(m_localRotation, Quaternion.Normalize(rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        // Multiplying on the left turns about the world axes, on the right about the transform's
        // own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = m_localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Vector3 worldTarget, Vector3 up) => Rotation = Engine.Rotation.LookRotation(worldTarget - Position, up);

    /// <summary>Moves this transform under <paramref name="parent"/> (null: a root of its scene).</summary>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == m_parent) return;
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // tree as it was.
        for (var p = parent; p != null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");

        // The world pose and activity are read while the old parent is still linked; afterwards
        // they would reflect the new one.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        bool wasActive = SceneObject.ActiveInHierarchy;
        if (m_parent != null) m_parent.m_children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        m_parent = parent;
        if (parent != null)
        {
            parent.m_children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            // Local scale is the old world scale over the new parent's: 6 under a parent of 2
            // becomes 3.
            var ps = parent == null ? Vector3.One : parent.LossyScale;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed even when the local pose is kept, because the world pose now comes from another
        // parent.
        Touch();
        OnParentChanged();
        SceneObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is stored as it is.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() =>
        m_parent != null ? m_parent.m_children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (m_parent == null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        m_parent.m_children.Remove(this);
        // The count is read after the removal, so with three siblings the highest index is 2 and
        // int.MaxValue lands at the end.
        m_parent.m_children.Insert(Math.Clamp(index, 0, m_parent.m_children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // Only direct children are searched at each step, and the first in sibling order wins
            // when names repeat.
            foreach (var c in t.m_children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; a null argument gives
        // false.
        for (var p = this; p != null; p = p.m_parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Unlinks without joining the scene's roots or calling OnParentChanged; the children stay
    /// attached below.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (m_parent != null) m_parent.m_children.Remove(this);
        m_parent = null;
        Forget();
    }

    /// <summary>
    /// Recurses even where the matrix is already stale, since each descendant's PoseVersion must
    /// still rise.
    /// </summary>
    void Touch()
    {
        PoseVersion++;
        m_worldKnown = false;
        foreach (var c in m_children) c.Touch();
    }

    /// <summary>
    /// Drops cached matrices like Touch but leaves PoseVersion alone, so a detach does not read as
    /// a move.
    /// </summary>
    void Forget()
    {
        m_worldKnown = false;
        foreach (var c in m_children) c.Forget();
    }
}
