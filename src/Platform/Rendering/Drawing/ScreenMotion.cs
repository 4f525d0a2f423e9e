using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering.Drawing;

/// <summary>How far moved meshes travelled on a camera's target, as the screen shows it.</summary>
internal static class ScreenMotion
{
    // Each mesh's points, each once (a mesh repeats a point for every face that meets there).
    static readonly ConditionalWeakTable<MeshData, Vector3[]> s_points = new();

    /// <summary>
    /// Whether every point of the moved meshes, bent as the shader bends them, lies less than
    /// <paramref name="pixels"/> screen pixels from where it was, on a target of the given size shown at
    /// <paramref name="shownScale"/> screen pixels to one of its own. A point's travel is affine in where it
    /// sits in its mesh (a camera's move carries all alike), so its box's corners bound it, and its vertices
    /// bound it more tightly: a limb turning on its joint moves its tip, not the corner of the box round it.
    /// The corners are asked first, and the vertices only of a mesh whose corners went that far. False when
    /// not surely known (a point behind the camera).
    /// </summary>
    public static bool Under(Camera cam, WorldBend bend, List<RenderListSnapshot.Move> moves, int width, int height, float shownScale, float pixels)
    {
        float limit = pixels / MathF.Max(1e-6f, shownScale);
        var view = new Camera.ViewportMap(cam);
        for (int i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            var corners = Travel.Under;
            for (int k = 0; k < 8 && corners == Travel.Under; k++)
                corners = Moved(view, bend, move, move.Local.Corner(k), width, height, limit);
            if (corners == Travel.Under) continue;
            if (corners == Travel.Unknown || move.Shape == null) return false;
            foreach (var point in s_points.GetValue(move.Shape, static mesh => mesh.Positions.ToArray().Distinct().ToArray()))
                if (Moved(view, bend, move, point, width, height, limit) != Travel.Under) return false;
        }
        return true;
    }

    enum Travel { Under, Over, Unknown }

    static Travel Moved(in Camera.ViewportMap view, WorldBend bend, in RenderListSnapshot.Move move, Vector3 local, int width, int height, float limit)
    {
        var before = bend.Apply(Vector3.Transform(local, move.Before));
        if (move.Carried is { } carried) before = Vector3.Transform(before, carried);
        var a = view.Apply(before);
        var b = view.Apply(bend.Apply(Vector3.Transform(local, move.Now)));
        if (!view.Orthographic && (a.Z < view.NearClip || b.Z < view.NearClip)) return Travel.Unknown;
        float dx = (b.X - a.X) * width, dy = (b.Y - a.Y) * height;
        return dx * dx + dy * dy < limit * limit ? Travel.Under : Travel.Over;
    }
}
