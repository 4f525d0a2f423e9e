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
        var min = box.Min;
        var max = box.Max;
        for (int k = 0; k < 8; k++)
        {
            var v = cam.WorldToViewportPoint(new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z));
            if (!cam.Orthographic && v.Z < cam.NearClip) return false;
            x0 = MathF.Min(x0, v.X * width);
            x1 = MathF.Max(x1, v.X * width);
            y0 = MathF.Min(y0, v.Y * height);
            y1 = MathF.Max(y1, v.Y * height);
        }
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
    public static bool IsMostOf(Rect r, int width, int height) => r.Width * r.Height > 0.6f * width * height;

    public static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
