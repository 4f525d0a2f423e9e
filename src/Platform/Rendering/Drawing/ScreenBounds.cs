using System.Numerics;

namespace Engine.Rendering.Drawing;

/// <summary>Where world boxes land on a camera's target, in whole pixels (origin lower left, as the target's own scissor takes them).</summary>
internal static class ScreenBounds
{
    /// <summary>
    /// The pixels of a target of the given size the world boxes may cover, bent as the shader bends them,
    /// two pixels more all round for the rasteriser's rounding; null when not surely known (a box reaching
    /// behind the camera); empty when out of sight.
    /// </summary>
    public static Rect? Of(Camera cam, WorldBend bend, List<Bounds> boxes, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var box in boxes)
            if (!Add(cam, bend, box, width, height, ref x0, ref y0, ref x1, ref y1)) return null;
        return Round(x0, y0, x1, y1, width, height);
    }

    /// <summary>As <see cref="Of(Camera, WorldBend, List{Bounds}, int, int)"/>, with boxes <paramref name="bent"/> already, which are not bent again.</summary>
    public static Rect? Of(Camera cam, WorldBend bend, List<Bounds> boxes, List<Bounds> bent, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var box in boxes)
            if (!Add(cam, bend, box, width, height, ref x0, ref y0, ref x1, ref y1)) return null;
        foreach (var box in bent)
            if (!Add(cam, default, box, width, height, ref x0, ref y0, ref x1, ref y1)) return null;
        return Round(x0, y0, x1, y1, width, height);
    }

    /// <summary>
    /// The pixels each mesh that only moved may cover, where it was and where it is now, added to
    /// <paramref name="rects"/> and merged where one rectangle costs less than two (empty ones left out); false when
    /// not surely known. A placed mesh's own box is tighter than its world box: its corners are taken where no bend
    /// reaches it, its bent world box elsewhere.
    /// </summary>
    public static bool OfMoves(Camera cam, WorldBend bend, List<RenderListSnapshot.Move> moves, int width, int height, List<Rect> rects)
    {
        int first = rects.Count;
        foreach (var move in moves)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            if (!AddMove(cam, bend, move, width, height, ref x0, ref y0, ref x1, ref y1) || Round(x0, y0, x1, y1, width, height) is not { } r)
            {
                rects.RemoveRange(first, rects.Count - first);
                return false;
            }
            if (r.Width > 0f) rects.Add(r);
        }
        Merge(rects, first);
        return true;
    }

    static bool AddMove(Camera cam, WorldBend bend, in RenderListSnapshot.Move move, int width, int height, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var was = Bounds.Transformed(move.Local, move.Before);
        var now = Bounds.Transformed(move.Local, move.Now);
        if (Bent(bend, was) != was || Bent(bend, now) != now)
        {
            bool kept = move.Carried is { } carried
                ? Add(cam, default, Bounds.Transformed(Bent(bend, was), carried), width, height, ref x0, ref y0, ref x1, ref y1)
                : Add(cam, bend, was, width, height, ref x0, ref y0, ref x1, ref y1);
            return kept && Add(cam, bend, now, width, height, ref x0, ref y0, ref x1, ref y1);
        }
        for (int k = 0; k < 8; k++)
        {
            var corner = move.Local.Corner(k);
            var before = Vector3.Transform(corner, move.Before);
            if (move.Carried is { } carried) before = Vector3.Transform(before, carried);
            if (!AddPoint(cam, before, width, height, ref x0, ref y0, ref x1, ref y1)) return false;
            if (!AddPoint(cam, Vector3.Transform(corner, move.Now), width, height, ref x0, ref y0, ref x1, ref y1)) return false;
        }
        return true;
    }

    /// <summary>Joins two rectangles (from <paramref name="first"/> on) wherever their union is no larger than the two apart, until none are.</summary>
    static void Merge(List<Rect> rects, int first)
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = first; i < rects.Count && !merged; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var a = rects[i];
                    var b = rects[j];
                    var union = Union(a, b);
                    if (union.Width * union.Height > a.Width * a.Height + b.Width * b.Height) continue;
                    rects[i] = union;
                    rects.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>As <see cref="Of(Camera, WorldBend, List{Bounds}, int, int)"/> for one box.</summary>
    public static Rect? Of(Camera cam, WorldBend bend, Bounds box, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        return Add(cam, bend, box, width, height, ref x0, ref y0, ref x1, ref y1) ? Round(x0, y0, x1, y1, width, height) : null;
    }

    /// <summary>
    /// A box holding the bent shape of a world box. The bend moves a point by a function of its depth alone,
    /// growing with it: the near and far faces' offsets bound every offset in between (its corners alone do not,
    /// as the offset grows faster than linearly).
    /// </summary>
    public static Bounds Bent(WorldBend bend, Bounds box)
    {
        if (bend.IsFlat) return box;
        var min = box.Min;
        var max = box.Max;
        var near = bend.Apply(new Vector3(0f, 0f, min.Z)) with { Z = 0f };
        var far = bend.Apply(new Vector3(0f, 0f, max.Z)) with { Z = 0f };
        return Bounds.FromMinMax(min + Vector3.Min(near, far), max + Vector3.Max(near, far));
    }

    /// <summary>Whether a world box, bent, lies wholly outside the camera's view (false when not surely known).</summary>
    public static bool OutOfView(Camera cam, WorldBend bend, Bounds box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        if (!Add(cam, bend, box, 1, 1, ref x0, ref y0, ref x1, ref y1)) return false;
        // A hair's margin for the rasteriser's rounding.
        const float Margin = 0.01f;
        return x1 < -Margin || x0 > 1f + Margin || y1 < -Margin || y0 > 1f + Margin;
    }

    /// <summary>Widens the rectangle by the box's bent corners as seen by the camera, scaled to the target; false when one lies behind it.</summary>
    static bool Add(Camera cam, WorldBend bend, Bounds box, int width, int height, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        box = Bent(bend, box);
        for (int k = 0; k < 8; k++)
            if (!AddPoint(cam, box.Corner(k), width, height, ref x0, ref y0, ref x1, ref y1))
                return false;
        return true;
    }

    static bool AddPoint(Camera cam, Vector3 world, int width, int height, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var v = cam.WorldToViewportPoint(world);
        if (!cam.Orthographic && v.Z < cam.NearClip) return false;
        x0 = MathF.Min(x0, v.X * width);
        x1 = MathF.Max(x1, v.X * width);
        y0 = MathF.Min(y0, v.Y * height);
        y1 = MathF.Max(y1, v.Y * height);
        return true;
    }

    static Rect? Round(float x0, float y0, float x1, float y1, int width, int height)
    {
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(y0) || !float.IsFinite(y1)) return null;
        x0 = MathF.Max(0f, MathF.Floor(x0) - 2f);
        y0 = MathF.Max(0f, MathF.Floor(y0) - 2f);
        x1 = MathF.Min(width, MathF.Ceiling(x1) + 2f);
        y1 = MathF.Min(height, MathF.Ceiling(y1) + 2f);
        if (x1 <= x0 || y1 <= y0) return new Rect(0, 0, 0, 0);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a rectangle covers most of a target, which is then better drawn whole.</summary>
    public static bool IsMostOf(Rect r, int width, int height) => IsMostOf(r.Width * r.Height, width, height);

    /// <summary>As <see cref="IsMostOf(Rect, int, int)"/> for rectangles of that many pixels in all.</summary>
    public static bool IsMostOf(float area, int width, int height) => area > 0.6f * width * height;

    public static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
