/*
 * Checks that viewport points, which run from 0 to 1, become canvas positions measured from the
 * canvas centre.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Hoplark.Tests.Game.Utils;

public class CanvasPositioningTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 1f, 270f, 480f)]
    [InlineData(0f, 0.25f, -270f, -240f)]
    public void A_viewport_point_lands_relative_to_the_canvas_centre(float x, float y, float cx, float cy)
    {
        var loop = new EngineLoop(new ManualClock());
        var obj = SceneObject.Create<RectTransform>("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(540, 960);
        loop.Step();
        var size = canvas.RectTransform.Size;
        var p = canvas.ViewportToCanvasPosition(new Vector3(x, y, 7f));
        // The rows are worked out for 540 × 960, so (0.25 − 0.5) × 960 = -240, then scaled to the
        // size the canvas really has after the frame.
        Assert.Equal(cx / 540f * size.X, p.X, 2);
        Assert.Equal(cy / 960f * size.Y, p.Y, 2);
        Assert.Equal(0f, p.Z);
    }
}
