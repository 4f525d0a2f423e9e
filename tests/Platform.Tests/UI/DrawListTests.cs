/*
 * Checks the list of draw items that the UI system collects from its canvases: item order, pixel
 * rectangles, colours after group fading, and the cost of collecting again. Tests build a small
 * scene through a UIFixture, then read the list with Draw or fill a list of their own through
 * CollectDrawList. The constructor fixes the screen at 540 x 960, which shows the 1080 x 1920
 * canvas at 0.5 px per unit, and the expected pixels rest on that scale.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Tests.UI;

/// <summary>
/// Screen size is static state, so the class joins a collection whose tests xUnit does not run in
/// parallel with one another.
/// </summary>
[Collection("Global state")]
public class DrawListTests
{
    public DrawListTests() => Screen.SetSize(540, 960);

    [Fact]
    public void Items_come_in_drawing_order_with_screen_rects_and_group_alpha()
    {
        var f = new UIFixture();
        // Made before the main canvas gets its content, yet its item is expected last: sorting
        // order decides, not age.
        var top = f.NewCanvas("Top", order: 5);
        var panel = f.Add<Image>("Panel", null, Vector2.Zero, new Vector2(400, 200));
        panel.Color = Color.Red;
        f.Add<CanvasGroup>("Group", null, Vector2.Zero, new Vector2(10, 10)).Alpha = 0.5f;
        var group = f.Canvas.Transform.Find("Group");
        var faded = f.Add<Image>("Faded", group, new Vector2(100, 0), new Vector2(50, 50));
        faded.Color = new Color(0, 0, 1, 0.8f);
        var label = f.Add<Text>("Label", group, Vector2.Zero, new Vector2(300, 80));
        label.Value = "Hi <color=#00FF00>there</color>";
        f.Add<HitArea>("Catcher", null, Vector2.Zero, new Vector2(1080, 1920));
        var over = f.Add<Image>("Over", top.Transform, Vector2.Zero, new Vector2(10, 10));

        var items = f.Draw();

        Assert.Equal(new[] { "Panel", "Faded", "Label", "Over" }, items.Select(i => i.Graphic.Name));
        var p = items[0];
        Assert.Equal(new Vector2(270, 480), p.Center);
        Assert.Equal(new Vector2(200, 100), p.Size);
        Assert.Equal(new Vector2(170, 430), p.BottomLeft);
        Assert.Equal(Color.Red, p.Color);
        // 0.8 of its own times 0.5 from the group.
        Assert.Equal(0.4f, items[1].Color.A, 4);
        Assert.Equal(new Vector2(320, 480), items[1].Center);
        var text = items[2];
        Assert.Equal(UIDrawKind.Text, text.Kind);
        Assert.Equal(18f, text.FontSize); // 36 units at 0.5 px per unit
        Assert.Equal(2, text.Runs.Count);
        Assert.Equal(new Color(0, 1, 0, 0.5f), text.RunColor(text.Runs[1]));
        Assert.Same(top, items[3].Canvas);
    }

    [Fact]
    public void What_an_element_draws_takes_and_arranges_follows_its_components_as_they_come_and_go()
    {
        var f = new UIFixture();
        f.Add<CanvasGroup>("Box", null, Vector2.Zero, new Vector2(400, 400)).Alpha = 0.5f;
        var box = f.Canvas.Transform.Find("Box").SceneObject;
        var centre = new Vector2(270, 480);
        var row = f.Add<Image>("Row", box.Transform, new Vector2(100, 100), new Vector2(50, 50));
        f.Loop.Step();
        Assert.Equal(new[] { "Row" }, f.Draw().Select(i => i.Graphic.Name));
        // Row covers about 307 to 333 px across, clear of the centre, and a CanvasGroup alone
        // gives nothing to hit.
        Assert.Null(f.Loop.UI.Raycast(centre));

        var image = box.AddComponent<Image>();
        var items = f.Draw();
        Assert.Equal(new[] { "Box", "Row" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(0.5f, items[0].Color.A);
        Assert.Same(image, f.Loop.UI.Raycast(centre));

        box.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        f.Loop.UI.UpdateLayout();
        // The box spans 200 px around the centre, so its upper-left corner is (170, 580); Row is
        // 25 px wide and high, which puts its centre 12.5 px in from there both ways.
        Assert.Equal(new Vector2(182.5f, 567.5f), f.Draw()[1].Center);   // moved into the box's upper-left corner

        SceneObject.Destroy(box.GetComponent<CanvasGroup>());
        // Removals are checked after a step, while the image added above showed at once.
        f.Loop.Step();
        Assert.Equal(1f, f.Draw()[0].Color.A);
        SceneObject.Destroy(image);
        f.Loop.Step();
        Assert.Equal(new[] { "Row" }, f.Draw().Select(i => i.Graphic.Name));
        Assert.Null(f.Loop.UI.Raycast(centre));
    }

    [Fact]
    public void A_steady_pointer_pass_and_draw_list_allocate_nothing()
    {
        var f = new UIFixture();
        var list = f.Add<VerticalLayoutGroup>("List", null, Vector2.Zero, new Vector2(400, 800));
        for (int i = 0; i < 20; i++)
        {
            var b = f.Add<Button>("B" + i, list.Transform, Vector2.Zero, new Vector2(300, 30));
            b.SceneObject.AddComponent<Image>().Sprite = Sprite.RoundedBox("Box", 64, 64, 12);
            var t = f.Add<Text>("T" + i, b.Transform, Vector2.Zero, new Vector2(300, 30));
            t.Value = "<color=#FF0>" + i + "</color> coins";
            t.AutoSize = true;
        }
        f.Pointer.MoveTo(new Vector2(270, 480));
        var items = new List<UIDrawItem>();
        // The steps and the first collect settle the layout and grow the list before anything is
        // measured.
        f.Loop.Step(3);
        f.Loop.UI.CollectDrawList(items);

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                f.Loop.UI.ProcessPointer();
                f.Loop.UI.CollectDrawList(items);
            }
        });
        Assert.Equal(0, allocated);
        // 20 buttons with an image and a text apiece; the count is still 40 after repeated
        // collects, so collecting replaces the old items.
        Assert.Equal(40, items.Count);
    }
}
