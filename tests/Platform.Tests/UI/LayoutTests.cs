/*
 * Checks where anchors, canvas scalers and layout groups put elements, in canvas units and in
 * screen pixels. Tests set the screen size first, build a UIFixture or a bare EngineLoop, change
 * anchors, offsets or group settings, and run Loop.Step or UpdateLayout where scaling or arranging
 * is due. ScreenBox and LocalBox turn world corners into boxes to compare, the first in pixels and
 * the second in the space of a chosen parent. Screen size is shared static state, so tests that
 * choose another size put 540 x 960 back in a finally block.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Tests.UI;

[Collection("Global state")]
public class LayoutTests
{
    /// <summary>
    /// The cast throws if the object carries a plain Transform, so it is for UI elements.
    /// </summary>
    static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// Gives the lower-left and upper-right corners, entries 0 and 2 of the four. World positions
    /// on these canvases are screen pixels, so no further conversion is needed.
    /// </summary>
    static (Vector2 min, Vector2 max) ScreenBox(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    /// <summary>
    /// The scale is width over 1080 at match 0 and height over 1920 at match 1: 540 / 1080 is 0.5
    /// and 2340 / 1920 is 1.21875.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]       // the reference shape at half size
    [InlineData(1080, 2340, 0f, 1f)]       // a taller phone matched on width: extra canvas height
    [InlineData(1080, 2340, 1f, 1.21875f)] // the same matched on height: less canvas width
    public void Corner_and_stretched_elements_follow_the_screen_through_the_scaler(int w, int h, float match, float scale)
    {
        Screen.SetSize(w, h);
        try
        {
            var f = new UIFixture();
            f.Canvas.GetComponent<CanvasScaler>().MatchWidthOrHeight = match;
            var corner = f.Add<Image>("Corner", null, new Vector2(-20, -20), new Vector2(200, 100));
            // Anchors and pivot in the upper-right corner make the anchored position the gap
            // between the two corners, 20 units both ways.
            Rt(corner).AnchorMin = Rt(corner).AnchorMax = Rt(corner).Pivot = Vector2.One;
            var full = f.Add<Image>("Full", null, Vector2.Zero, Vector2.Zero);
            Rt(full).AnchorMin = Vector2.Zero;
            Rt(full).AnchorMax = Vector2.One;
            // Offsets count from the anchors, here the canvas edges: 10 left, 20 below, 30 right
            // and 40 above, so the size is 40 x 60 less than the canvas.
            Rt(full).OffsetMin = new Vector2(10, 20);
            Rt(full).OffsetMax = new Vector2(-30, -40);
            f.Loop.Step();

            var canvasSize = new Vector2(w, h) / scale;
            Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
            Near(canvasSize, f.Canvas.Size);
            var (cmin, cmax) = ScreenBox(Rt(corner));
            // The lower-left corner lies the gap plus the element's size away: 20 + 200 and 20 +
            // 100.
            Near((canvasSize - new Vector2(220, 120)) * scale, cmin);
            Near((canvasSize - new Vector2(20, 20)) * scale, cmax);
            Near(canvasSize - new Vector2(40, 60), Rt(full).Size);
            var (fmin, fmax) = ScreenBox(Rt(full));
            Near(new Vector2(10, 20) * scale, fmin);
            Near((canvasSize - new Vector2(30, 40)) * scale, fmax);
            Near(new Vector2(canvasSize.X - 120, canvasSize.Y - 70), Rt(corner).CanvasRect.Center);
        }
        finally
        {
            Screen.SetSize(540, 960);
        }
    }

    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960. For 1280 x 1024 that is 1024 /
    /// 960, about 1.0667, and 1280 divided by it gives 1200 units across.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2f, 540f, 960f)]      // the layout's own shape
    [InlineData(1280, 1024, 1.0667f, 1200f, 960f)] // a wide window: the whole height shows, with room at the sides
    [InlineData(540, 1200, 1f, 540f, 1200f)]      // a taller phone: the whole width shows, with room above and below
    public void A_portrait_canvas_fits_its_whole_layout_on_any_screen(int w, int h, float scale, float width, float height)
    {
        Screen.SetSize(w, h);
        try
        {
            var loop = new EngineLoop(new ManualClock());
            var canvas = Canvas.CreatePortrait("Portrait", sortingOrder: 7);
            loop.Step();
            Assert.Equal(7, canvas.SortingOrder);
            Assert.Equal(Canvas.PortraitLayout, canvas.GetComponent<CanvasScaler>().ReferenceResolution);
            Assert.Equal(scale, canvas.ScaleFactor, 4);
            Assert.Equal(width, canvas.Size.X, 0);
            Assert.Equal(height, canvas.Size.Y, 0);
        }
        finally
        {
            Screen.SetSize(540, 960);
        }
    }

    [Fact]
    public void A_screen_resize_relays_the_canvas_out_on_the_next_frame()
    {
        Screen.SetSize(540, 960);
        try
        {
            var f = new UIFixture();
            var bar = f.Add<Image>("Bar", null, Vector2.Zero, new Vector2(0, 100));
            Rt(bar).AnchorMin = new Vector2(0, 0);
            Rt(bar).AnchorMax = new Vector2(1, 0);
            Rt(bar).Pivot = new Vector2(0.5f, 0);
            f.Loop.Step();
            Assert.Equal(1080f, Rt(bar).Size.X, 3);
            int refits = 0;
            // Subscribed after the first step, so the first fit is not counted; the second step
            // after the resize shows that an unchanged size brings no further refit.
            f.Canvas.Refitted += () => refits++;

            Screen.SetSize(960, 960);
            f.Loop.Step();
            f.Loop.Step();
            Assert.Equal(1, refits);
            // Matched on width: 960 px over 1080 units.
            Assert.Equal(1080f, Rt(bar).Size.X, 3);
            Assert.Equal(1080f, f.Canvas.Size.X, 3);
            Assert.Equal(1080f, f.Canvas.Size.Y, 3);
            var (min, max) = ScreenBox(Rt(bar));
            Near(new Vector2(0, 0), min);
            Near(new Vector2(960, 100 * 960f / 1080f), max);
        }
        finally
        {
            Screen.SetSize(540, 960);
        }
    }

    [Fact]
    public void Pivot_offsets_and_parent_size_combine()
    {
        Screen.SetSize(540, 960);
        var f = new UIFixture();
        var panel = f.Add<Image>("Panel", null, new Vector2(100, 50), new Vector2(400, 300));
        Rt(panel).Pivot = new Vector2(0, 0);
        var child = f.Add<Image>("Child", panel.Transform, Vector2.Zero, new Vector2(-40, 0));
        Rt(child).AnchorMin = new Vector2(0, 0.5f);
        Rt(child).AnchorMax = new Vector2(1, 0.5f);
        // Across, the anchors span the parent, so -40 is added to its 400 and gives 360;
        // vertically they coincide, so 60 is the height itself.
        Rt(child).SizeDelta = new Vector2(-40, 60);

        Assert.Equal(new Rect(0, 0, 400, 300), Rt(panel).Rect);
        Assert.Equal(new Rect(-180, -30, 360, 60), Rt(child).Rect);
        Assert.Equal(new Vector2(20, -30), Rt(child).OffsetMin);
        Assert.Equal(new Vector2(-20, 30), Rt(child).OffsetMax);
        // The panel's lower-left corner (its pivot) sits at the canvas centre plus its anchored position.
        Assert.Equal(new Rect(640, 1010, 400, 300), Rt(panel).CanvasRect);

        // The child follows at once, with no step in between: 600 - 40.
        Rt(panel).SizeDelta = new Vector2(600, 300);
        Assert.Equal(560f, Rt(child).Size.X, 3);
    }

    [Fact]
    public void A_direct_move_of_the_local_position_becomes_the_anchored_position()
    {
        Screen.SetSize(540, 960);
        var f = new UIFixture();
        var icon = f.Add<Image>("Icon", null, new Vector2(10, 10), new Vector2(50, 50));
        icon.Transform.LocalPosition += new Vector3(5, -5, 0);
        Assert.Equal(new Vector2(15, 5), Rt(icon).AnchoredPosition);

        // World position is screen pixels: the canvas centre plus half the anchored position.
        icon.Transform.Position = new Vector3(270 + 50, 480, 0);
        // 50 px right of the centre at 0.5 px per unit is 100 units.
        Assert.Equal(new Vector2(100, 0), Rt(icon).AnchoredPosition);

        // Re-parented keeping its world place, it stays where it shows.
        var holder = f.Add<Image>("Holder", null, new Vector2(-200, 0), new Vector2(100, 100));
        icon.Transform.SetParent(holder.Transform, worldPositionStays: true);
        // Holder sits at -200 and the icon shows at 100, so the distance between them is 300.
        Assert.Equal(new Vector2(300, 0), Rt(icon).AnchoredPosition);
        Near(new Vector2(320, 480), new Vector2(icon.Transform.Position.X, icon.Transform.Position.Y));

        // Without keeping it, the layout values stand.
        icon.Transform.SetParent(f.Canvas.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(300, 0), Rt(icon).AnchoredPosition);
        // The kept 300 units now count from the canvas centre, so the icon jumps to 150 px right
        // of it.
        Near(new Vector2(270 + 150, 480), new Vector2(icon.Transform.Position.X, icon.Transform.Position.Y));
    }

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        Screen.SetSize(540, 960);
        var f = new UIFixture();
        var list = f.Add<VerticalLayoutGroup>("List", null, Vector2.Zero, new Vector2(400, 600));
        list.Padding = new LayoutPadding(10, 10, 20, 20);
        list.Spacing = 5;
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        list.ChildForceExpandHeight = false;
        var a = f.Add<Image>("A", list.Transform, Vector2.Zero, new Vector2(50, 100));
        var hidden = f.Add<Image>("Hidden", list.Transform, Vector2.Zero, new Vector2(50, 100));
        // An inactive child takes neither a slot nor a spacing.
        hidden.SceneObject.SetActive(false);
        var b = f.Add<Image>("B", list.Transform, Vector2.Zero, new Vector2(80, 40));
        f.Loop.Step();

        // The list's rectangle runs from (-200, -300) to (200, 300) in its own space.
        Assert.Equal(new Rect(-190, 180, 380, 100), LocalBox(Rt(a), list.Transform));
        // A's top is at 300 - 20 and its bottom at 180; 5 of spacing and B's own 40 lead down to
        // 135. The width is 400 less 10 on both sides, while the heights stay the children's own.
        Assert.Equal(new Rect(-190, 135, 380, 40), LocalBox(Rt(b), list.Transform));
    }

    [Fact]
    public void A_group_arranges_while_it_is_live_and_again_once_switched_back_on_or_made_active()
    {
        Screen.SetSize(540, 960);
        var f = new UIFixture();
        var row = f.Add<HorizontalLayoutGroup>("Row", null, Vector2.Zero, new Vector2(300, 100));
        var a = f.Add<Image>("A", row.Transform, new Vector2(40, 0), new Vector2(60, 40));
        // The group puts its child in the upper-left corner: -150 across, and 50 - 40 up.
        var arranged = new Rect(-150, 10, 60, 40);
        var column = f.Add<VerticalLayoutGroup>("Column", null, Vector2.Zero, new Vector2(100, 300));
        column.Enabled = false;
        var b = f.Add<Image>("B", column.Transform, new Vector2(0, 40), new Vector2(50, 50));
        f.Loop.Step();
        Assert.Equal(arranged, LocalBox(Rt(a), row.Transform));
        Assert.Equal(new Rect(-25, 15, 50, 50), LocalBox(Rt(b), column.Transform));   // where it was put

        // Each way a group stops being live leaves its children where they are put; each way back arranges them again.
        foreach (var (off, on) in new (Action, Action)[]
        {
            (() => row.Enabled = false, () => row.Enabled = true),
            (() => row.SceneObject.SetActive(false), () => row.SceneObject.SetActive(true)),
            (() => f.Canvas.SceneObject.SetActive(false), () => f.Canvas.SceneObject.SetActive(true)),
        })
        {
            off();
            // Arranging left the anchors in the row's upper-left corner, (-150, 50). From there 40
            // across puts the centre at (-110, 50), and taking off half of 60 x 40 gives the
            // (-140, 30) below.
            Rt(a).AnchoredPosition = new Vector2(40, 0);
            f.Loop.UI.UpdateLayout();
            Assert.Equal(new Rect(-140, 30, 60, 40), LocalBox(Rt(a), row.Transform));   // put, from the corner it was pinned to
            on();
            f.Loop.UI.UpdateLayout();
            Assert.Equal(arranged, LocalBox(Rt(a), row.Transform));
        }

        row.Enabled = false;
        // Now the column is the live group, and B goes to its upper-left corner: -50 across, 150 -
        // 50 up.
        column.Enabled = true;
        f.Loop.UI.UpdateLayout();
        Assert.Equal(new Rect(-50, 100, 50, 50), LocalBox(Rt(b), column.Transform));
        // With the column destroyed and the row off, neither group is live; enabling the row must
        // still bring its arranging back.
        SceneObject.Destroy(column);
        f.Loop.Step();
        Rt(a).AnchoredPosition = new Vector2(40, 0);
        row.Enabled = true;
        f.Loop.UI.UpdateLayout();
        Assert.Equal(arranged, LocalBox(Rt(a), row.Transform));
    }

    [Fact]
    public void Horizontal_group_centres_a_row_and_can_expand_its_cells()
    {
        Screen.SetSize(540, 960);
        var f = new UIFixture();
        var row = f.Add<HorizontalLayoutGroup>("Row", null, Vector2.Zero, new Vector2(300, 100));
        row.ChildAlignment = Alignment.MiddleCenter;
        row.Spacing = 10;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var a = f.Add<Image>("A", row.Transform, Vector2.Zero, new Vector2(60, 40));
        var b = f.Add<Image>("B", row.Transform, Vector2.Zero, new Vector2(100, 20));
        f.Loop.Step();
        // 170 wide in a 300 row: 65 free on the left.
        Assert.Equal(new Rect(-85, -20, 60, 40), LocalBox(Rt(a), row.Transform));
        Assert.Equal(new Rect(-15, -10, 100, 20), LocalBox(Rt(b), row.Transform));

        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        f.Loop.Step();
        // 130 spare split in two: cells of 125 and 165, children stretched to them and to the full height.
        Assert.Equal(new Rect(-150, -50, 125, 100), LocalBox(Rt(a), row.Transform));
        // B's left edge is -15 again, now from -150 + 125 + 10, so its size is what tells this
        // pass from the first.
        Assert.Equal(new Rect(-15, -50, 165, 100), LocalBox(Rt(b), row.Transform));
    }

    /// <summary>
    /// Takes the world corners back into the given space, which drops the canvas scale and
    /// position. Rounding to three decimals lets tests compare whole Rects for equality, and
    /// building the box from two opposite corners assumes no rotation between the two spaces.
    /// </summary>
    static Rect LocalBox(RectTransform rt, Transform space)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        var min = space.InverseTransformPoint(c[0]);
        var max = space.InverseTransformPoint(c[2]);
        return new Rect(MathF.Round(min.X, 3), MathF.Round(min.Y, 3), MathF.Round(max.X - min.X, 3), MathF.Round(max.Y - min.Y, 3));
    }

    [Fact]
    public void A_root_canvas_keeps_the_screen_rectangle_whatever_is_written_to_it()
    {
        Screen.SetSize(540, 960);
        var f = new UIFixture();
        var rt = f.Canvas.RectTransform;
        // These writes would shift and resize an ordinary rectangle. On a root canvas the step has
        // to bring back the size given by the scaler and the centre of the screen, because
        // children measure their anchors from it.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(0, 40);
        rt.SizeDelta = new Vector2(10, 10);
        f.Loop.Step();
        Assert.Equal(new Vector2(1080, 1920), f.Canvas.Size);
        Assert.Equal(new Vector3(270, 480, 0), rt.Position);
    }
}
