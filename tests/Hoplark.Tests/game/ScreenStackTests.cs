using Engine;
using Engine.UI;

namespace Hoplark.Tests.Game;

public class ScreenStackTests : IDisposable
{
    readonly GameHost m_game = new();
    readonly Canvas m_canvas;
    readonly List<string> m_destroyed = new();

    public ScreenStackTests()
    {
        m_canvas = m_game.UsePopUpCanvas();
        foreach (var name in new[] { "A", "B", "C", "D" })
            m_game.Loop.Templates.Register("Test/" + name, () =>
            {
                var obj = SceneObject.Create<RectTransform>(name);
                obj.AddComponent<TestScreen>().Destroyed = m_destroyed;
                return obj;
            });
        m_game.Loop.Templates.Register("Test/NotAScreen", () => new SceneObject("Plain"));
        UI.ScreenManager.Instance.SetRootCanvas(m_canvas);
    }

    public void Dispose() => m_game.Dispose();

    sealed class TestScreen : UI.Screen
    {
        public List<string> Destroyed;
        protected internal override void OnDestroyed() => Destroyed?.Add(SceneObject.Name);
    }

    static UI.ScreenManager Stack => UI.ScreenManager.Instance;

    string[] Names() => Stack.GetScreenStack().Reverse().Select(s => s.SceneObject.Name).ToArray();

    [Fact]
    public void Push_hides_the_screen_below_and_keeps_it_on_the_stack()
    {
        var a = Stack.PushScreen("Test/A");
        var b = Stack.PushScreen("Test/B");
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(2, Stack.GetScreenStackCount());
        Assert.Same(b, Stack.GetCurrentScreen());
        Assert.Same(m_canvas.Transform, b.Transform.Parent);
        Assert.Equal(1, b.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Push_behind_takes_the_previous_screens_place_among_the_canvas_children()
    {
        var a = Stack.PushScreen("Test/A");
        var b = Stack.PushScreen("Test/B", pushBehind: true);
        Assert.True(b.Transform.GetSiblingIndex() < a.Transform.GetSiblingIndex());
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Replace_destroys_the_replaced_screen_and_keeps_the_count()
    {
        Stack.PushScreen("Test/A");
        Stack.ReplaceScreen("Test/B");
        m_game.Loop.Step();
        Assert.Equal(new[] { "A" }, m_destroyed);
        Assert.Equal(new[] { "B" }, Names());
    }

    [Fact]
    public void Replace_at_a_level_destroys_the_screens_above_it_top_first()
    {
        Stack.PushScreen("Test/A");
        Stack.PushScreen("Test/B");
        Stack.PushScreen("Test/C");
        Stack.ReplaceScreenAtStackLevel("Test/D", 1);
        m_game.Loop.Step();
        Assert.Equal(new[] { "C", "B" }, m_destroyed);
        Assert.Equal(new[] { "A", "D" }, Names());
        Assert.False(Stack.GetScreenStack().Last().SceneObject.ActiveSelf);   // A stays, hidden

        Stack.ReplaceAllScreens("Test/B");
        m_game.Loop.Step();
        Assert.Equal(new[] { "C", "B", "D", "A" }, m_destroyed);
        Assert.Equal(new[] { "B" }, Names());
    }

    [Fact]
    public void Pop_destroys_the_top_and_popping_the_last_empties_the_stack()
    {
        Stack.PushScreen("Test/A");
        Stack.PushScreen("Test/B");
        Stack.PopScreen();
        m_game.Loop.Step();
        Assert.Equal(new[] { "B" }, m_destroyed);
        Assert.Equal(new[] { "A" }, Names());
        Stack.GetCurrentScreen().OnBackPressed();
        m_game.Loop.Step();
        Assert.Equal(0, Stack.GetScreenStackCount());
        Assert.Null(Stack.GetCurrentScreen());
        Stack.PopScreen();    // nothing to pop
    }

    [Fact]
    public void A_path_without_a_screen_template_changes_nothing()
    {
        var a = Stack.PushScreen("Test/A");
        Assert.Null(Stack.PushScreen("Test/Missing"));
        Assert.Null(Stack.ReplaceScreen("Test/NotAScreen"));
        Assert.Null(Stack.GetScreenModel("Test/Missing"));
        m_game.Loop.Step();
        Assert.Equal(new[] { "A" }, Names());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Empty(m_destroyed);
        Assert.Null(SceneObject.Find("Plain"));
    }
}
