/*
 * Checks which element a screen point hits and what a press, drag or release then sets off in
 * buttons and event triggers. Hit tests call Raycast directly with pixel positions; the others
 * script the fixture's pointer and step the loop, which plays the script and calls the listeners.
 * Hits favour what is drawn last, so some scenes are checked through Raycast and the draw list
 * alike. Step counts must cover the scripted actions: a press and its release take two steps, or
 * the assertions run too early.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Tests.UI;

[Collection("Global state")]
public class PointerTests
{
    /// <summary>
    /// Pixel centre of the 540 x 960 screen, where elements with a zero anchored position are
    /// centred.
    /// </summary>
    static readonly Vector2 Middle = new(270, 480);

    public PointerTests() => Screen.SetSize(540, 960);

    [Fact]
    public void The_last_drawn_element_takes_the_hit()
    {
        var f = new UIFixture();
        var back = f.Add<Image>("Back", null, Vector2.Zero, new Vector2(400, 400));
        var front = f.Add<Image>("Front", null, Vector2.Zero, new Vector2(200, 200));
        var child = f.Add<Image>("Child", back.Transform, new Vector2(0, 150), new Vector2(50, 50));
        var ghost = f.Add<Image>("Ghost", null, Vector2.Zero, new Vector2(400, 400));
        ghost.RaycastTarget = false;
        var ui = f.Loop.UI;

        Assert.Same(front, ui.Raycast(Middle));                          // later sibling over earlier; a non-target lets it through
        Assert.Same(child, ui.Raycast(Middle + new Vector2(0, 75)));     // a child over its parent
        // 80 px out is past Front's half size of 50 but within Back's 100.
        Assert.Same(back, ui.Raycast(Middle + new Vector2(80, 80)));
        Assert.Null(ui.Raycast(new Vector2(5, 5)));

        front.Transform.SetAsFirstSibling();
        Assert.Same(back, ui.Raycast(Middle));
        // Takes Child out of play too, and Ghost is no target, so RaycastAll finds Front alone.
        back.SceneObject.SetActive(false);
        Assert.Same(front, ui.Raycast(Middle));
        var all = new List<Graphic>();
        ui.RaycastAll(Middle, all);
        Assert.Equal(new[] { "Front" }, all.Select(g => g.Name));
    }

    [Fact]
    public void Canvases_stack_by_sorting_layer_then_order()
    {
        var f = new UIFixture(order: 10);
        f.Loop.UI.SortingLayers.Set(new[] { "Background", "Default", "PopUps" });
        var low = f.NewCanvas("Low", order: 3);
        var popups = f.NewCanvas("PopUps", order: -5, layer: "PopUps");
        var a = f.Add<Image>("OnMain", null, Vector2.Zero, new Vector2(100, 100));
        var b = f.Add<Image>("OnLow", low.Transform, Vector2.Zero, new Vector2(100, 100));
        var c = f.Add<Image>("OnPopUps", popups.Transform, Vector2.Zero, new Vector2(100, 100));

        // The layer counts before the order: -5 on the last layer beats 10 on the main canvas.
        Assert.Same(c, f.Loop.UI.Raycast(Middle));
        // Background is the first layer, so PopUps now draws behind the others, and order 10 beats
        // 3.
        popups.SortingLayerName = "Background";
        Assert.Same(a, f.Loop.UI.Raycast(Middle));
        f.Canvas.SortingOrder = 0;
        Assert.Same(b, f.Loop.UI.Raycast(Middle));
        Assert.Equal(new[] { "PopUps", "Canvas", "Low" }, f.Loop.UI.DrawOrder().Select(x => x.Name));

        // A nested canvas that overrides sorting draws in its own turn.
        var nested = f.Add<Canvas>("Nested", f.Canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        nested.OverrideSorting = true;
        nested.SortingOrder = 50;
        var d = f.Add<Image>("OnNested", nested.Transform, Vector2.Zero, new Vector2(100, 100));
        Assert.Same(d, f.Loop.UI.Raycast(Middle));
        Assert.Equal("OnNested", f.Draw()[^1].Graphic.Name);

        // A root canvas moved under another becomes an ordinary rectangle drawn in its new parent's turn.
        low.Transform.SetParent(f.Canvas.Transform, worldPositionStays: false);
        ((RectTransform)low.Transform).SizeDelta = new Vector2(100, 100);
        var draw = f.Draw();
        // Low no longer sorts by its own order of 3; it draws as a later child of the main canvas,
        // after OnMain.
        Assert.Equal(new[] { "OnPopUps", "OnMain", "OnLow", "OnNested" }, draw.Select(i => i.Graphic.Name));
        // SizeDelta now counts, since the canvas is no longer tied to the screen: 100 units are 50
        // px.
        Assert.Equal(new Vector2(50, 50), draw[2].Size);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_can_let_presses_through()
    {
        var f = new UIFixture();
        var below = f.Add<Image>("Below", null, Vector2.Zero, new Vector2(300, 300));
        var outer = f.Add<CanvasGroup>("Outer", null, Vector2.Zero, new Vector2(300, 300));
        outer.Alpha = 0.5f;
        var inner = f.Add<CanvasGroup>("Inner", outer.Transform, Vector2.Zero, new Vector2(300, 300));
        inner.Alpha = 0.5f;
        var top = f.Add<Image>("Top", inner.Transform, Vector2.Zero, new Vector2(300, 300));
        top.Color = new Color(1, 1, 1, 0.8f);

        // 0.8 of its own times 0.5 twice; ignoring the parent groups further down leaves 0.8 x
        // 0.5, or 0.4.
        Assert.Equal(0.2f, top.EffectiveColor.A, 4);
        Assert.Equal(0.2f, f.Draw().Single(i => i.Graphic == top).Color.A, 4);
        Assert.Same(top, f.Loop.UI.Raycast(Middle));

        inner.IgnoreParentGroups = true;
        Assert.Equal(0.4f, top.EffectiveColor.A, 4);

        outer.BlocksRaycasts = false;
        Assert.Same(top, f.Loop.UI.Raycast(Middle)); // the inner group ignores its parents
        inner.IgnoreParentGroups = false;
        Assert.Same(below, f.Loop.UI.Raycast(Middle));

        // At zero alpha the item is left out of the list, not emitted as transparent.
        outer.Alpha = 0f;
        Assert.DoesNotContain(f.Draw(), i => i.Graphic == top);
    }

    [Fact]
    public void A_button_clicks_on_release_over_itself_only_while_interactable()
    {
        var f = new UIFixture();
        var button = f.Add<Button>("Play", null, Vector2.Zero, new Vector2(300, 120));
        button.SceneObject.AddComponent<Image>();
        // The label covers the whole button and is drawn over it, so it takes the hit; the press
        // has to climb to the button.
        var label = f.Add<Text>("Label", button.Transform, Vector2.Zero, new Vector2(300, 120));
        label.Value = "PLAY";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Pointer.Press(Middle);
        f.Loop.Step();
        Assert.Equal(0, clicks);                                   // a press alone does not click
        Assert.Same(button.SceneObject, f.Loop.UI.Selected);       // pressed through its label
        Assert.Equal(ColorBlock.Default.Pressed, button.TargetGraphic.Tint);
        f.Pointer.Release();
        f.Loop.Step();
        Assert.Equal(1, clicks);

        // The release point lies outside the 150 x 60 px button, so the press ends with no click.
        f.Pointer.Press(Middle).Release(new Vector2(10, 10));      // dragged off before letting go
        f.Loop.Step(2);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        f.Pointer.Tap(Middle);
        f.Loop.Step(2);
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic.Tint);

        button.Interactable = true;
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        // The button itself is interactable again; the group on its object is enough to block the
        // click.
        group.Interactable = false;
        f.Pointer.Tap(Middle);
        f.Loop.Step(2);
        Assert.Equal(1, clicks);

        group.Interactable = true;
        button.OnClick.AddListener(() => throw new InvalidOperationException("a broken binding"));
        button.OnClick.AddListener(() => clicks += 10);
        f.Pointer.Tap(Middle);
        f.Loop.Step(2);
        // 1 from before, 1 from the first listener and 10 from the last; the exception must
        // neither stop the list nor escape the step.
        Assert.Equal(12, clicks);                                  // the binding after the broken one still ran

        f.Pointer.Tap(new Vector2(10, 10));
        f.Loop.Step(2);
        Assert.Null(f.Loop.UI.Selected);                           // a press on nothing clears the selection
    }

    [Fact]
    public void An_event_trigger_hears_down_up_exit_and_click_in_order()
    {
        var f = new UIFixture();
        var pad = f.Add<Image>("Pad", null, Vector2.Zero, new Vector2(200, 200));
        var trigger = pad.SceneObject.AddComponent<EventTrigger>();
        var heard = new List<string>();
        // Registered in another order than the one expected below, so the order heard comes from
        // the pointer and not from registration.
        trigger.Add(PointerEventKind.Down, () => heard.Add("down"));
        trigger.Add(PointerEventKind.Exit, () => heard.Add("exit"));
        trigger.Add(PointerEventKind.Up, () => heard.Add("up"));
        trigger.Add(PointerEventKind.Click, () => heard.Add("click"));
        var outside = new Vector2(20, 20);

        f.Pointer.Tap(Middle);
        f.Loop.Step(2);
        Assert.Equal(new[] { "down", "up", "click" }, heard);

        heard.Clear();
        // Four steps: pressed, held inside, held outside, released. Exit comes while the press is
        // held, and up still goes to the element that took the press.
        f.Pointer.Press(Middle).MoveTo(Middle).Hold(1).MoveTo(outside).Hold(1).Release();
        f.Loop.Step(4);
        Assert.Equal(new[] { "down", "exit", "up" }, heard);      // left while held: up still comes, no click

        heard.Clear();
        f.Pointer.Press(outside).Release(Middle);                  // pressed elsewhere, released over it
        f.Loop.Step(2);
        Assert.Empty(heard);

        // A button beside the trigger on one object: both hear the same press.
        var button = pad.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => heard.Add("button"));
        f.Pointer.Tap(Middle);
        f.Loop.Step(2);
        // The trigger was added to the object before the button and hears its click first.
        Assert.Equal(new[] { "down", "up", "click", "button" }, heard);
    }

    [Fact]
    public void Hidden_and_destroyed_elements_stop_taking_presses()
    {
        var f = new UIFixture();
        var pad = f.Add<HitArea>("Pad", null, Vector2.Zero, new Vector2(200, 200));
        var trigger = pad.SceneObject.AddComponent<EventTrigger>();
        int downs = 0;
        trigger.Add(PointerEventKind.Down, () => downs++);
        // Destroys the object from inside its own up handler, while the tap is still being
        // handled, so dispatch has to cope with a target that goes away.
        trigger.Add(PointerEventKind.Up, () => SceneObject.Destroy(pad.SceneObject));

        Assert.Empty(f.Draw());                                    // a hit area draws nothing
        f.Pointer.Tap(Middle);
        f.Loop.Step(2);
        Assert.Equal(1, downs);
        Assert.True(pad.SceneObject.IsDestroyed);
        f.Pointer.Tap(Middle);
        f.Loop.Step(2);
        // Still 1: the second tap finds nothing to hit, and the pointer no longer counts as over
        // the UI.
        Assert.Equal(1, downs);
        Assert.False(f.Loop.UI.IsPointerOverUI);
    }
}
