/*
 * Checks how ButtonColorExtraElement recolours a graphic other than the button's own image. The
 * test builds a button with a child icon, steps the loop so the components run, then drives a
 * scripted pointer and the Interactable flag, reading the icon's colour after each change. Steps
 * must follow each input, since the tints are checked only once the loop has run.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Hoplark.Tests.Game;

public class ButtonTintTests : IDisposable
{
    readonly GameHost m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void Extra_graphics_take_the_pressed_tint_while_held_the_normal_one_on_release_and_the_disabled_one_while_not_interactable()
    {
        var canvas = m_game.UsePopUpCanvas();
        var obj = SceneObject.Create<RectTransform>("Button", canvas.Transform);
        obj.SetActive(false);     // built whole before it wakes, as a template is
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(200f, 80f);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var icon = SceneObject.Create<RectTransform>("Icon", obj.Transform).AddComponent<Image>();
        // The icon lies under the button as a child, so it is kept out of raycasts and the press
        // reaches the button's own Image.
        icon.RaycastTarget = false;
        var element = new ButtonColorExtraElement.ExtraElementColor
        {
            m_targetGraphics = new Graphic[] { icon }, m_normalColor = Color.White, m_pressedColor = Color.Grey, m_disabledColor = Color.Red,
        };
        var tint = obj.AddComponent<ButtonColorExtraElement>();
        tint.m_extraElementsToColor = new[] { element };
        obj.SetActive(true);
        m_game.Loop.Step();

        var pointer = ScriptedPointerSource.Attach(m_game.Loop);
        pointer.Press(rt);
        m_game.Loop.Step(5);
        Assert.Equal(Color.Grey, icon.Color);          // held: the pressed tint stays
        pointer.Release();
        m_game.Loop.Step(2);
        Assert.Equal(Color.White, icon.Color);

        button.Interactable = false;
        m_game.Loop.Step();
        Assert.Equal(Color.Red, icon.Color);
        // Called directly, without the pointer, so the element itself must refuse the grey pressed
        // tint while it is disabled.
        element.OnPointerDown();                        // a disabled element takes no other tint
        Assert.Equal(Color.Red, icon.Color);
        button.Interactable = true;
        m_game.Loop.Step();
        Assert.Equal(Color.White, icon.Color);
    }
}
