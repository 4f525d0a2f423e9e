/*
 * Checks the conversions between world, screen pixels and canvas units that place UI over the
 * scene and test a screen point against a turned rectangle. Each test builds its own UIFixture,
 * whose canvas maps 1080 x 1920 units onto the 540 x 960 screen set by the constructor. Expected
 * values are therefore worked out in pixels and doubled for canvas units.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Tests.UI;

[Collection("Global state")]
public class WorldToCanvasTests
{
    public WorldToCanvasTests() => Screen.SetSize(540, 960);

    [Fact]
    public void A_marker_is_placed_over_a_world_point()
    {
        var f = new UIFixture();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 8; // 16 world units over 960 px: 60 px per unit
        var marker = f.Add<Image>("Marker", null, Vector2.Zero, new Vector2(40, 40));
        var rt = (RectTransform)marker.Transform;

        Assert.True(CanvasSpace.PlaceOverWorldPoint(rt, cam, new Vector3(2, -3, 10)));
        Assert.Equal(new Vector2(270 + 120, 480 - 180), new Vector2(rt.Position.X, rt.Position.Y));
        Assert.Equal(new Vector2(240, -360), rt.AnchoredPosition);   // canvas units: 2 per pixel
        var item = Assert.Single(f.Draw());
        Assert.Equal(new Vector2(390, 300), item.Center);
        // Counted from the canvas corner, not its centre like the anchored position: pixel (390,
        // 300) times 2.
        Assert.Equal(new Vector2(780, 600), CanvasSpace.WorldToCanvasPoint(f.Canvas, cam, new Vector3(2, -3, 10)));

        Assert.False(CanvasSpace.PlaceOverWorldPoint(rt, cam, new Vector3(0, 0, -5)));  // behind: left where it was
        Assert.Equal(new Vector2(240, -360), rt.AnchoredPosition);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways()
    {
        var f = new UIFixture();
        Assert.Equal(new Vector2(200, 400), f.Canvas.ScreenToCanvasPoint(new Vector2(100, 200)));
        Assert.Equal(new Vector2(100, 200), f.Canvas.CanvasToScreenPoint(new Vector2(200, 400)));
        var box = f.Add<Image>("Box", null, Vector2.Zero, new Vector2(100, 100));
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var rt = (RectTransform)box.Transform;
        // The side is 50 px, so the turned corner reaches 25 x √2, about 35.4 px, above the
        // centre.
        Assert.True(CanvasSpace.RectangleContainsScreenPoint(rt, new Vector2(270, 480 + 34)));   // inside the turned square's top corner
        // Within 25 px on both axes, so an unrotated box would hold it; the turned edge crosses
        // this diagonal at 25 px, and the point is about 33.9 px out.
        Assert.False(CanvasSpace.RectangleContainsScreenPoint(rt, new Vector2(270 + 24, 480 + 24)));
    }
}
