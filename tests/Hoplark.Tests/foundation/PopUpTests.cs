/*
 * Exercises opening pop-ups, swapping the core canvas and fitting the safe area on a headless
 * engine that xUnit builds anew for each test case. The constructor registers two templates,
 * builds a canvas, and installs a CoreUI whose delegate points at both the canvas and the info
 * template. The static PopUpBase and Zozidovi.Core calls then work from that setup. Tests alter
 * one piece of it and read the result back from the scene, stepping the loop where a component
 * needs a frame to act.
 */
using Engine;
using Engine.UI;
using TLCore;
using TLCore.Events;
using TLCore.Interface;
using TLCore.UI;

namespace Hoplark.Tests.Foundation;

public class PopUpTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();
    readonly CoreUIInterface m_delegate;
    readonly Canvas m_canvas;

    public PopUpTests()
    {
        m_host.Loop.Templates.Register(PopUpInfo.TEMPLATE_PATH, PopUpInfo.BuildTemplate);
        // Registered but carrying no PopUpInfo, so the path resolves and only the component
        // request can fail.
        m_host.Loop.Templates.Register("Plain", () => new SceneObject("NoPopUp"));
        m_canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>();
        m_delegate = new SceneObject("CoreUIInterface").AddComponent<CoreUIInterface>();
        m_delegate.m_canvas = m_canvas;
        m_delegate.m_infoPopUp = new Template(PopUpInfo.TEMPLATE_PATH);
        Zozidovi.InitialiseCoreZozidovi(null, null, new CoreUI { m_delegate = m_delegate });
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_second_pop_up_is_the_canvas_last_child_and_both_are_counted()
    {
        var shown = new List<PopUpBase>();
        CoreEvents.PopupShown += shown.Add;
        var a = PopUpBase.ShowPopup<PopUpInfo>(PopUpInfo.TEMPLATE_PATH);
        var b = PopUpBase.ShowPopup<PopUpInfo>(PopUpInfo.TEMPLATE_PATH);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        Assert.Same(b.Transform, m_canvas.Transform.GetChild(m_canvas.Transform.ChildCount - 1));
        // Holds one entry per opening, in order and with the returned instances; a repeated raise
        // would lengthen the list and fail here.
        Assert.Equal(new PopUpBase[] { a, b }, shown);
    }

    [Fact]
    public void Without_a_canvas_or_a_fitting_template_nothing_opens()
    {
        Assert.Null(PopUpBase.ShowPopup<PopUpInfo>("Plain"));           // no PopUpInfo on it
        Assert.Null(PopUpBase.ShowPopup<PopUpInfo>("Missing/Path"));
        // The cast picks the Template overload, since a bare null would fit the string one as
        // well.
        Assert.Null(PopUpBase.ShowPopup<PopUpInfo>((Template)null));
        // The template path is valid in the next call, so the missing canvas alone has to produce
        // the null.
        m_delegate.m_canvas = null;
        Assert.Null(PopUpBase.ShowPopup<PopUpInfo>(PopUpInfo.TEMPLATE_PATH));
        m_host.Loop.Step();
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Theory]
    [InlineData("Offline", "Offline")]
    [InlineData("", PopUpInfo.DEFAULT_BODY_TEXT)]
    [InlineData(null, PopUpInfo.DEFAULT_BODY_TEXT)]
    public void The_info_pop_up_takes_a_text_or_keeps_its_own(string text, string expected)
    {
        Zozidovi.Core.ShowPopUpInfo(null, text);
        Assert.Equal(expected, SceneObject.FindFirstOfType<PopUpInfo>().m_bodyText.Value);
    }

    [Fact]
    public void Setting_the_canvas_raises_the_canvas_change()
    {
        int changes = 0;
        CoreEvents.OnCanvasChanged += () => changes++;
        var other = SceneObject.Create<RectTransform>("Other").AddComponent<Canvas>();
        Zozidovi.Core.SetCanvas(other);
        Assert.Same(other, Zozidovi.Core.GetCanvas());
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Without_a_delegate_the_info_pop_up_shows_nothing_and_never_calls_back()
    {
        var ui = new CoreUI();
        bool called = false;
        // This CoreUI has no m_delegate, unlike the one the constructor installed, so the request
        // ends without a pop-up and the callback stays unused.
        ui.ShowInfoPopUp(() => called = true);
        Assert.Null(ui.GetCanvas());
        Assert.False(called);
        Assert.Null(SceneObject.FindFirstOfType<PopUpInfo>());
    }

    [Fact]
    public void A_screen_without_a_notch_leaves_both_safe_area_offsets_at_0()
    {
        var child = SceneObject.Create<RectTransform>("Panel", m_canvas.Transform);
        var rt = (RectTransform)child.Transform;
        rt.Stretch();
        var nested = child.AddComponent<Canvas>();
        var safe = child.AddComponent<TovrelCanvas>();
        safe.m_canvas = nested;
        m_host.Loop.Step();
        Assert.Equal(System.Numerics.Vector2.Zero, rt.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, rt.AnchorMax);
        Assert.Equal(System.Numerics.Vector2.Zero, rt.OffsetMin);
        Assert.Equal(System.Numerics.Vector2.Zero, rt.OffsetMax);
        // Anchors from 0 to 1 with zero offsets make the panel exactly as large as its parent
        // canvas.
        Assert.Equal(m_canvas.Size, rt.Size);
    }

    [Fact]
    public void A_notch_moves_the_top_edge_down()
    {
        // The area starts at y 0 and is 96 pixels short of the screen height, so the lost strip
        // lies at the top.
        Screen.SafeArea = new Rect(0, 0, Screen.Width, Screen.Height - 96);
        try
        {
            var child = SceneObject.Create<RectTransform>("Panel", m_canvas.Transform);
            var rt = (RectTransform)child.Transform;
            rt.Stretch();
            var nested = child.AddComponent<Canvas>();
            child.AddComponent<TovrelCanvas>().m_canvas = nested;
            m_host.Loop.Step();
            Assert.Equal(0f, rt.OffsetMin.Y);
            // Screen pixels become canvas units through canvas height over screen height: on a
            // canvas half as tall as the screen, 96 pixels give -48. The sign is negative because
            // the edge moves down from its top anchor.
            Assert.Equal(-96f * m_canvas.Size.Y / Screen.Height, rt.OffsetMax.Y, 3);
        }
        finally
        {
            // The safe area is static state, so it is reset even when an assertion above throws.
            Screen.ResetSafeArea();
        }
    }

    [Fact]
    public void Self_or_first_parent_finds_the_nearest_component()
    {
        var parent = new SceneObject("P");
        var mine = parent.AddComponent<PauseTimeScale>();
        var child = new SceneObject("C", parent.Transform);
        Assert.Same(mine, child.GetComponentInSelfOrFirstParent<PauseTimeScale>());
        // The fixture's canvas exists in the scene but is no ancestor of the child, so the upward
        // walk must not find it.
        Assert.Null(child.GetComponentInSelfOrFirstParent<Canvas>());
    }
}
