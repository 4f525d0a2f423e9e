/// <summary>
/// The English texts of the keys the game's screens show, used when no localised text is found (no
/// language file loaded, or a key missing from it), so a screen never shows a bare key.
/// </summary>
public static class GameTexts
{
    static readonly Dictionary<string, string> s_english = new(StringComparer.Ordinal)
    {
        ["Generic.GameName"] = "Hoplark",
        ["Generic.LevelNumber"] = "LVL {0}",
        ["Generic.CollectButton"] = "Collect {0}",
        ["Generic.DoubleButton"] = "x2  {0}",
        ["Generic.TripleButton"] = "x3  {0}",
        ["Generic.TapToContinue"] = "Tap to continue",
        ["StartScreen.TapToStart"] = "TAP TO START",
        ["StartScreen.Best"] = "BEST {0}m",
        ["StartScreen.JumpButton"] = "JUMP",
        ["StartScreen.JetpackButton"] = "JETPACK",
        ["StartScreen.OfflineButton"] = "OFFLINE",
        ["Upgrades.Free"] = "FREE",
        ["Upgrades.Max"] = "MAX",
        ["Upgrades.OfflineEarningsAmount"] = "{0}/min",
        ["UpgradeCell.Upgrade"] = "UPGRADE",
        ["FuelDisplay.Boost"] = "FUEL",
        ["Fuel.OutOfFuel"] = "OUT OF FUEL!",
        ["Gameplay.TapToJump"] = "Tap to jump!",
        ["Gameplay.NewBest"] = "NEW BEST!",
        ["Gameplay.Best"] = "Best",
        ["PopUpPause.Title"] = "PAUSED",
        ["PopUpPause.Resume"] = "RESUME",
        ["PopUpSettings.Title"] = "SETTINGS",
        ["PopUpSettings.Audio"] = "Sound",
        ["PopUpSettings.Haptics"] = "Haptics",
        ["PopUpSettings.Support"] = "SUPPORT",
        ["PopUpSettings.Privacy"] = "PRIVACY POLICY",
        ["Settings.Title"] = "SETTINGS",
        ["FTUE.StageOne"] = "Tap on the line to jump!",
        ["FTUE.StageTwo"] = "Tap on the rings to jump again!",
        ["FTUE.StageThree"] = "Hold to fly the jetpack!",
        ["FTUE.GoButton"] = "GO!",
        ["PopupNoConnection.NoAdToShow"] = "No video available right now. Please try again later.",
        ["SettingsScreen.EmailRecipient"] = "support@hoplark.example",
        ["SettingsScreen.EmailSubject"] = "{0} feedback",
        ["SettingsScreen.EmailBody"] = "Player id: {0}",
    };

    public static string English(string key) => key != null && s_english.TryGetValue(key, out var text) ? text : null;

    /// <summary>Every key that has an English text here.</summary>
    public static IEnumerable<string> Keys => s_english.Keys;
}
