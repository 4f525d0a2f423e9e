using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Window;

namespace Platform.Tests.UI;

/// <summary>Which UI elements hide the whole screen, so that the window draws neither the world nor the UI under them.</summary>
[Collection("Global state")]
public class ScreenCoverTests
{
    public ScreenCoverTests() => Screen.SetSize(540, 960);

    [Theory]
    [InlineData("plain", true)]
    [InlineData("oversized", true)]
    [InlineData("faded group", false)]     // 0.99 alpha: the world shows through
    [InlineData("almost opaque", true)]    // 0.999 is 255 in bytes: nothing shows
    [InlineData("rounded", false)]         // its corners show what is under them
    [InlineData("one pixel short", false)]
    [InlineData("rotated", false)]
    [InlineData("picture", false)]         // pixels may be see-through
    public void Only_an_opaque_plain_rectangle_over_every_edge_covers_the_screen(string variant, bool covers)
    {
        var f = new UIFixture();
        var parent = f.Canvas.Transform;
        if (variant == "faded group")
        {
            var group = f.Add<CanvasGroup>("Group", null, Vector2.Zero, new Vector2(10, 10));
            group.Alpha = 0.99f;
            parent = group.Transform;
        }
        var size = variant switch { "oversized" => new Vector2(1200, 2000), "one pixel short" => new Vector2(1078, 1920), _ => new Vector2(1080, 1920) };
        var image = f.Add<Image>("Backdrop", parent, Vector2.Zero, size);
        image.Color = new Color(0.2f, 0.5f, 0.9f, variant == "almost opaque" ? 0.999f : 1f);
        if (variant == "rounded") image.Sprite = Sprite.RoundedBox("Box", 64, 64, 12);
        if (variant == "picture") image.Sprite = Sprite.FromPixels("Pic", 1, 1, [255, 255, 255, 255]);
        if (variant == "rotated") image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);

        var item = f.Draw().Single(i => i.Graphic == image);

        Assert.Equal(covers, UIDrawer.IsOpaqueCover(item, Screen.Width, Screen.Height));
    }
}
