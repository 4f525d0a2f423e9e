using System.Numerics;
using Engine;
using Engine.Rendering.Drawing;
using Engine.UI;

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

    [Theory]
    [InlineData("plain", 1f, 71f, 631f, 398f, 298f)]      // a pixel inside its edges
    [InlineData("rounded", 1f, 109f, 669f, 322f, 222f)]   // less the corners too (37.5 px), so only its own colour is inside
    [InlineData("circle", 1f, 0f, 0f, 0f, 0f)]
    [InlineData("see-through", 0.98f, 0f, 0f, 0f, 0f)]
    [InlineData("small", 1f, 0f, 0f, 0f, 0f)]
    public void Large_opaque_panels_mask_the_world_inside_their_edges(string variant, float alpha, float x, float y, float w, float h)
    {
        var f = new UIFixture();
        var size = variant == "small" ? new Vector2(150, 150) : new Vector2(800, 600);   // 0.5 px a unit
        var panel = f.Add<Image>("Panel", null, new Vector2(0, -600), size);
        panel.Color = new Color(1f, 1f, 1f, alpha);
        if (variant == "rounded") panel.Sprite = Sprite.RoundedBox("Box", 64, 64, 8);
        if (variant == "circle") panel.Sprite = Sprite.Circle("Dot");

        var inside = UIDrawer.OccludedBy(f.Draw().Single(), Screen.Height);

        if (w == 0f) Assert.Null(inside);
        else Assert.Equal((x, y, w, h), (inside.Value.X, inside.Value.Y, inside.Value.Width, inside.Value.Height));
    }

    [Theory]
    [InlineData("shadow", 891f, 937f)]        // from inside the panel's straight sides to past the shadow
    [InlineData("hidden", 0f, 0f)]            // right under the panel: not drawn at all
    [InlineData("see-through panel", -1f, -1f)]
    [InlineData("narrower panel", -1f, -1f)]
    [InlineData("panel lower", -1f, -1f)]     // the shadow's top would show
    public void A_shadow_under_its_opaque_panel_draws_only_the_strip_left_showing(string variant, float first, float past)
    {
        var f = new UIFixture();
        var box = Sprite.RoundedBox("Box", 64, 64, 8);
        var shadow = f.Add<Image>("Shadow", null, new Vector2(0, variant switch { "panel lower" => -588, "hidden" => -600, _ => -612 }), new Vector2(800, 600));
        shadow.Sprite = box;
        shadow.Color = new Color(0f, 0f, 0f, 0.35f);
        var panel = f.Add<Image>("Panel", null, new Vector2(0, -600), new Vector2(variant == "narrower panel" ? 780 : 800, 600));
        panel.Sprite = box;
        panel.Color = new Color(1f, 1f, 1f, variant == "see-through panel" ? 0.9f : 1f);
        var items = f.Draw();

        var rows = UIDrawer.ShownBelow(items[0], items[1], Screen.Height);

        if (first < 0f) Assert.Null(rows);
        else Assert.Equal(new Vector2(first, past), rows);
    }

    [Theory]
    [InlineData("dim", true)]          // a see-through layer over the screen is painted around the panel's inside
    [InlineData("rounded", false)]
    [InlineData("picture", false)]
    [InlineData("short", false)]       // does not hold the whole of the panel's inside
    public void A_plain_layer_under_a_panel_is_painted_around_the_panels_inside(string variant, bool around)
    {
        var f = new UIFixture();
        var layer = f.Add<Image>("Dim", null, Vector2.Zero, variant == "short" ? new Vector2(1080, 700) : new Vector2(1080, 1920));
        layer.Color = new Color(0f, 0f, 0f, 0.55f);
        if (variant == "rounded") layer.Sprite = Sprite.RoundedBox("Box", 64, 64, 8);
        if (variant == "picture") layer.Sprite = Sprite.FromPixels("Pic", 1, 1, [0, 0, 0, 255]);
        var panel = f.Add<Image>("Card", null, Vector2.Zero, new Vector2(900, 1400));
        var items = f.Draw();
        var hole = UIDrawer.OccludedBy(items[1], Screen.Height);

        Assert.NotNull(hole);
        Assert.Equal(around, UIDrawer.Around(items[0], hole.Value, Screen.Height));
    }
}
