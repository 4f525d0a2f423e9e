using System.Numerics;

namespace Engine.Rendering.Drawing;

/// <summary>How far moved meshes travelled on a camera's target, as the screen shows it.</summary>
internal static class ScreenMotion
{
    /// <summary>
    /// Whether every point of the moved meshes, bent as the shader bends them, lies less than
    /// <paramref name="pixels"/> screen pixels from where it was, on a target of the given size shown at
    /// <paramref name="shownScale"/> screen pixels to one of its own. A point's travel is affine in where it
    /// sits in its mesh, so its box's corners bound it (a camera's move carries all alike). False when not surely known (a corner behind the camera).
    /// </summary>
    public static bool Under(Camera cam, WorldBend bend, List<RenderListSnapshot.Move> moves, int width, int height, float shownScale, float pixels)
    {
        float limit = pixels / MathF.Max(1e-6f, shownScale);
        for (int i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            var min = move.Local.Min;
            var max = move.Local.Max;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
                var before = bend.Apply(Vector3.Transform(corner, move.Before));
                if (move.Carried is { } carried) before = Vector3.Transform(before, carried);
                var a = cam.WorldToViewportPoint(before);
                var b = cam.WorldToViewportPoint(bend.Apply(Vector3.Transform(corner, move.Now)));
                if (!cam.Orthographic && (a.Z < cam.NearClip || b.Z < cam.NearClip)) return false;
                float dx = (b.X - a.X) * width, dy = (b.Y - a.Y) * height;
                if (!(dx * dx + dy * dy < limit * limit)) return false;
            }
        }
        return true;
    }
}
