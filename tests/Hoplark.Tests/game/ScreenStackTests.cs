/*
 * Runs one set of facts against two screen managers: the abstract generic class holds the tests,
 * and each derived class supplies the types and an AddScreen that builds a screen. The constructor
 * registers templates A to D and one without a screen, then sets the root canvas, which the pushes
 * need. Screens write their waking and their destruction into one shared log, and the tests
 * compare that log and the stack's names with what each operation should leave.
 */
using Engine;
using Engine.UI;

namespace Hoplark.Tests.Game;

/// <summary>The game's screen stack.</summary>
public class GameScreenStackTests : ScreenStackTests<UI.ScreenManager, UI.Screen>
{
    sealed class TestScreen : UI.Screen
    {
        public List<string> Log;
        /// <summary>
        /// Log can still be null here, because AddScreen assigns it only after AddComponent
        /// returns; a wake before that goes unrecorded.
        /// </summary>
        protected internal override void OnWake() => Log?.Add(SceneObject.Name + " woke");
        protected override void OnDestroyed() => Log?.Add(SceneObject.Name);
    }

    protected override UI.Screen AddScreen(SceneObject obj, List<string> log)
    {
        var screen = obj.AddComponent<TestScreen>();
        screen.Log = log;
        // Set on each template built here, so that the model test can read it back.
        screen.m_screenID = UI.ScreenID.SHOP_SCREEN;
        return screen;
    }

    [Fact]
    public void The_model_carries_the_templates_editor_set_screen_id()
    {
        // Nothing has been pushed, so the id can only come from the model made from the template.
        Assert.Equal(UI.ScreenID.SHOP_SCREEN, Stack.GetScreenModel("Test/A").GetScreenID());
    }
}

/// <summary>The SDK's second screen stack, of the same design.</summary>
public class SdkScreenStackTests : ScreenStackTests<TLUserInterface.ScreenManager, TLUserInterface.Screen>
{
    /// <summary>
    /// Keeps the same log format as the game's TestScreen, because Destroyed tells the two kinds of
    /// entry apart by the " woke" ending.
    /// </summary>
    sealed class TestScreen : TLUserInterface.Screen
    {
        public List<string> Log;
        protected internal override void OnWake() => Log?.Add(SceneObject.Name + " woke");
        protected override void OnDestroyed() => Log?.Add(SceneObject.Name);
    }

    protected override TLUserInterface.Screen AddScreen(SceneObject obj, List<string> log)
    {
        var screen = obj.AddComponent<TestScreen>();
        screen.Log = log;
        return screen;
    }
}

/// <summary>What both screen stacks do, run against each.</summary>
public abstract class ScreenStackTests<TManager, TScreen> : IDisposable
    where TManager : TLCore.UI.ScreenManagerBase<TManager, TScreen>, new()
    where TScreen : TLCore.Utils.BaseBehaviour
{
    readonly GameHost m_game = new();
    readonly Canvas m_canvas;
    readonly List<string> m_log = new();
    /// <summary>
    /// Filters the log afresh at each read, so it can be asserted again as the log grows: "A woke",
    /// "B woke", "B" gives just "B".
    /// </summary>
    IEnumerable<string> Destroyed => m_log.Where(l => !l.EndsWith(" woke"));

    protected ScreenStackTests()
    {
        m_canvas = m_game.UsePopUpCanvas();
        foreach (var name in new[] { "A", "B", "C", "D" })
            m_game.Loop.Templates.Register("Test/" + name, () =>
            {
                var obj = SceneObject.Create<RectTransform>(name);
                AddScreen(obj, m_log);
                return obj;
            });
        // Builds an object with no screen component, for the cases where the stack must refuse a
        // template that does exist.
        m_game.Loop.Templates.Register("Test/NotAScreen", () => new SceneObject("Plain"));
        Stack.SetRootCanvas(m_canvas);
    }

    public void Dispose() => m_game.Dispose();

    protected abstract TScreen AddScreen(SceneObject obj, List<string> log);

    protected static TManager Stack => TLCore.Utils.MonoSingleton<TManager>.Instance;

    /// <summary>
    /// TScreen is only known to be a BaseBehaviour, which leaves OnBackPressed out of reach, so the
    /// two screen types are told apart at run time. The cast goes through object because C# allows
    /// no direct cast from the type parameter to that class.
    /// </summary>
    static void Back(TScreen screen)
    {
        if (screen is UI.Screen game) game.OnBackPressed();
        else ((TLUserInterface.Screen)(object)screen).OnBackPressed();
    }

    /// <summary>
    /// The stack enumerates from the top down, so reversing it lists the names from the bottom up:
    /// pushing A and then B gives A, B.
    /// </summary>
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
        // A is hidden but still a child of the canvas at index 0, which puts B at 1.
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
        // The stack itself changes at once, but the destroyed screens are read only after a frame
        // has run.
        m_game.Loop.Step();
        Assert.Equal(new[] { "A" }, Destroyed);
        Assert.Equal(new[] { "B" }, Names());
    }

    [Fact]
    public void Replace_at_a_level_destroys_the_screens_above_it_top_first()
    {
        Stack.PushScreen("Test/A");
        Stack.PushScreen("Test/B");
        Stack.PushScreen("Test/C");
        // Levels count from 0 at the bottom: level 1 is B, so C and B go, D takes their place and
        // A at level 0 stays.
        Stack.ReplaceScreenAtStackLevel("Test/D", 1);
        m_game.Loop.Step();
        Assert.Equal(new[] { "C", "B" }, Destroyed);
        Assert.Equal(new[] { "A", "D" }, Names());
        Assert.False(Stack.GetScreenStack().Last().SceneObject.ActiveSelf);   // A stays, hidden

        Stack.ReplaceAllScreens("Test/B");
        m_game.Loop.Step();
        // The log runs on from the first half, so C and B stay in front; D before A shows the top
        // going first here too.
        Assert.Equal(new[] { "C", "B", "D", "A" }, Destroyed);
        Assert.Equal(new[] { "B" }, Names());
    }

    [Fact]
    public void Pop_destroys_the_top_and_popping_the_last_empties_the_stack()
    {
        Stack.PushScreen("Test/A");
        Stack.PushScreen("Test/B");
        Stack.PopScreen();
        m_game.Loop.Step();
        Assert.Equal(new[] { "B" }, Destroyed);
        Assert.Equal(new[] { "A" }, Names());
        // The back press must pop the last screen just as PopScreen does, leaving a count of zero
        // and no current screen.
        Back(Stack.GetCurrentScreen());
        m_game.Loop.Step();
        Assert.Equal(0, Stack.GetScreenStackCount());
        Assert.Null(Stack.GetCurrentScreen());
        Stack.PopScreen();    // nothing to pop
    }

    [Fact]
    public void The_template_forms_do_what_the_path_forms_do()
    {
        var a = Stack.PushScreen(new Template("Test/A"));
        var b = Stack.PushScreen(new Template("Test/B"), pushBehind: true);
        Assert.True(b.Transform.GetSiblingIndex() < a.Transform.GetSiblingIndex());
        Stack.ReplaceScreen(new Template("Test/C"));
        Assert.Equal(new[] { "A", "C" }, Names());
        Stack.ReplaceScreenAtStackLevel(new Template("Test/D"), 1);
        Assert.Equal(new[] { "A", "D" }, Names());
        Stack.ReplaceAllScreens(new Template("Test/B"));
        m_game.Loop.Step();
        // One frame settles all three replacements, and the order is that of the calls: B by
        // ReplaceScreen, C at level 1, then D and A from the top down.
        Assert.Equal(new[] { "B", "C", "D", "A" }, Destroyed);
        Assert.Equal(new[] { "B" }, Names());
        Assert.Null(Stack.PushScreen(new Template("Test/NotAScreen")));
        Assert.Null(Stack.PushScreen((Template)null));
    }

    [Fact]
    public void The_screen_model_is_read_from_the_template_and_leaves_no_live_screen()
    {
        var model = Stack.GetScreenModel("Test/A");
        Assert.NotNull(model);
        Assert.Same(model, Stack.GetScreenModel("Test/A"));
        // Two frames give a wake or a leftover object time to show before the checks below.
        m_game.Loop.Step(2);
        Assert.Empty(m_log);                                   // it never woke
        Assert.Null(SceneObject.Find("A"));
        Assert.Null(SceneObject.FindFirstOfType<TScreen>());
        Assert.Equal(0, Stack.GetScreenStackCount());
        Assert.Equal(0, m_canvas.Transform.ChildCount);
        Assert.Null(Stack.GetScreenModel("Test/NotAScreen"));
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
        // A refused replacement must not hide or destroy the screen already showing.
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Empty(Destroyed);
        // "Plain" is the name the screenless template gives its object, so finding none shows that
        // the refused object did not stay in the scene.
        Assert.Null(SceneObject.Find("Plain"));
    }
}
