/*
 * Turns overlaps between 2D colliders into enter and exit notices by comparing the pairs found in
 * this step with those kept from the last. Add and Remove maintain the list that Step tests pair
 * by pair. Step then updates the kept set and has Deliver tell both sides of each changed pair.
 */
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>The live 2D colliders of a loop and which trigger pairs overlap, stepped with the physics.</summary>
internal sealed class Triggers2D
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its loop alive.
    /// </summary>
    static readonly ConditionalWeakTable<EngineLoop, Triggers2D> s_byLoop = new();

    readonly List<Collider2D> m_colliders = new();
    /// <summary>
    /// Pairs follow list order, which removal preserves, so a lasting overlap keeps the same key
    /// between steps.
    /// </summary>
    readonly HashSet<(Collider2D, Collider2D)> m_overlapping = new();
    readonly HashSet<(Collider2D, Collider2D)> m_now = new();
    readonly List<(Collider2D self, Collider2D other, bool enter)> m_events = new();

    public static Triggers2D Of(EngineLoop loop) => s_byLoop.GetValue(loop, static _ => new Triggers2D());

    public void Add(Collider2D collider)
    {
        if (!m_colliders.Contains(collider)) m_colliders.Add(collider);
    }

    // A collider that leaves takes its overlaps with it, without an exit notice.
    public void Remove(Collider2D collider)
    {
        m_colliders.Remove(collider);
        m_overlapping.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
    }

    public void Step()
    {
        if (m_colliders.Count < 2 && m_overlapping.Count == 0) return;
        m_now.Clear();
        for (int i = 0; i < m_colliders.Count; i++)
            for (int j = i + 1; j < m_colliders.Count; j++)
            {
                var a = m_colliders[i];
                var b = m_colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.SceneObject == b.SceneObject || !a.Overlaps(b)) continue;
                m_now.Add((a, b));
            }
        foreach (var pair in m_now)
            if (m_overlapping.Add(pair)) m_events.Add((pair.Item1, pair.Item2, true));
        // A pair overlapping in steps 1 and 2 but not 3 gives an enter at 1, nothing at 2 and an
        // exit at 3.
        foreach (var pair in m_overlapping)
            if (!m_now.Contains(pair)) m_events.Add((pair.Item1, pair.Item2, false));
        // New pairs were added above, so this leaves exactly the current overlaps.
        m_overlapping.IntersectWith(m_now);

        // Handlers may add, move or remove colliders: the notices were all collected first.
        foreach (var (a, b, enter) in m_events)
        {
            Deliver(a.SceneObject, b, enter);
            Deliver(b.SceneObject, a, enter);
        }
        m_events.Clear();
    }

    static void Deliver(SceneObject obj, Collider2D other, bool enter) => PhysicsWorld.SendToLive(obj, (other, enter), static (c, a) =>
    {
        if (a.enter) c.OnTriggerEnter2D(a.other);
        else c.OnTriggerExit2D(a.other);
    });
}
