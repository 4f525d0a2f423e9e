/// <summary>
/// The English texts of the keys the results, earnings, QTE and kit pop-ups show, used when the language
/// files have none, so a pop-up never shows a bare key.
/// </summary>
public static class ResultsTexts
{
    static readonly Dictionary<string, string> s_english = new(StringComparer.Ordinal)
    {
        ["Generic.MoneyIcon"] = "{0}",
        ["PopupEarnings.GameOverTitle"] = "RESULTS",
        ["PopupEarnings.GoldJetpackBonus"] = "GOLD JETPACK x2",
        ["DistanceMarker.Position"] = "{0}m",
        ["PopupEarnings.OfflineTitle"] = "WELCOME BACK!",
        ["PopupEarnings.GameOverDescription"] = "Coins earned this run",
        ["PopupEarnings.OfflineDescription"] = "Earned while you were away",
        ["PopupEarnings.HatUnlocked"] = "New hat unlocked!",
        ["PopupEarnings.PreJumpTip"] = "Tip: tap right on the line for a perfect jump!",
        ["PopupEarnings.JumpTip"] = "Tip: tap on each ring to fire your jetpack, then hold the screen to fly further!",
        ["PopupEarnings.BestDistance"] = "NEW BEST!",
        ["PopupEarnings.CollectButton"] = "Collect",
        ["PopupEarnings.DoubleButton"] = "x2",
        ["PopupEarnings.TripleButton"] = "x3",
        ["PopupResult.NewBest"] = "NEW BEST!",
        ["PopupNoConnection.NoAdToShow"] = "No video available right now. Please try again later.",
        ["PopupEarnings.NotStored"] = "Your coins could not be saved: your device's storage is full. Free some space and try again.",
        ["LevelUpUI.Unlocked"] = "UNLOCKED!",
        ["LevelUpUI.NoThanks"] = "No thanks",
        ["LevelUpUI.Collect"] = "Collect",
        ["QTE.Caption"] = "Stop the needle to multiply your coins!",
        ["QTE.Claim"] = "CLAIM",
        ["QTE.NoThanks"] = "No thanks",
        ["ProgressReward.Title"] = "NEXT REWARD",
        ["Cosmetic.Unlocked"] = "NEW ITEM!",
        ["HomeScreen.Swap"] = "HATS",
    };

    public static string English(string key) => key != null && s_english.TryGetValue(key, out var text) ? text : null;

    /// <summary>Every key that has an English text here.</summary>
    public static IEnumerable<string> Keys => s_english.Keys;

    /// <summary>The localised text; the English one here when the language files lack the key.</summary>
    public static string Get(string key)
    {
        string text = Tovrel.GetLocalisedText(key);
        if (string.IsNullOrEmpty(text) || text == key || text == "-KEY NOT FOUND-") return English(key) ?? text ?? "";
        return text;
    }

    public static string Get(string key, params object[] values) => Tovrel.SafeFormat(Get(key), values);
}
