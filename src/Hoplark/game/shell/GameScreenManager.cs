/// <summary>The game's screen ids and their template paths, over the screen stack.</summary>
public static class GameScreenManager
{
    /// <summary>
    /// Each value is an index into ScreenNames, so both must change together: GAMEPLAY_SCREEN = 2
    /// selects "Prefabs/Screens/GameScreen".
    /// </summary>
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAMEPLAY_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        GAME_OVER = 4,
        LEVEL_SELECT = 5,
    }

    public static readonly string[] ScreenNames =
    {
        "NONE",
        "Prefabs/Screens/StartScreen",
        "Prefabs/Screens/GameScreen",
        "Prefabs/Screens/LevelCompleteScreen",
        "Prefabs/Screens/GameOverScreen",
        "Prefabs/Screens/LevelSelectScreen",
    };

    /// <summary>
    /// Returns null, with a warning logged and the stack untouched, when the id is NONE or outside
    /// the table.
    /// </summary>
    public static UI.Screen PushScreen(ScreenID screen, bool pushBehind = false)
    {
        var name = GetScreenName(screen);
        return IsPushable(screen, name) ? UI.ScreenManager.Instance.PushScreen(name, pushBehind) : null;
    }

    /// <summary>
    /// Applies the same check as PushScreen before the stack is called, so a bad id leaves the
    /// current screen in place.
    /// </summary>
    public static UI.Screen ReplaceScreen(ScreenID screen, bool pushBehind = false)
    {
        var name = GetScreenName(screen);
        return IsPushable(screen, name) ? UI.ScreenManager.Instance.ReplaceScreen(name, pushBehind) : null;
    }

    public static void PopScreen() => UI.ScreenManager.Instance.PopScreen();

    /// <summary>The template path of the id; none for an id outside the table.</summary>
    public static string GetScreenName(ScreenID screen) =>
        (int)screen >= 0 && (int)screen < ScreenNames.Length ? ScreenNames[(int)screen] : null;

    /// <summary>
    /// NONE needs its own test because index 0 holds the text "NONE", so its name is not null; an
    /// id such as 9 fails on the null name instead.
    /// </summary>
    static bool IsPushable(ScreenID screen, string name)
    {
        if (name != null && screen != ScreenID.NONE) return true;
        Engine.Log.Warning($"GameScreenManager: {screen} is not a screen.");
        return false;
    }
}
