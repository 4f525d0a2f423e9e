/*
 * Runs one test case per shipped language: it opens a game window on the loop of a RunHost, then
 * walks through the start screen and a series of pop-ups. At each view Look lets frames pass and
 * calls Check, which reads the UI's draw list, measures the texts and compares them with the
 * patterns FileTexts built from the language's JSON file. Faults gather in one list that is
 * asserted after the window is closed, so a single run names them for all the views it went
 * through. The small helpers at the end give Check its boxes, ancestors and readable names.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Engine.Window;
using Hoplark.Tests.Game;
using Hoplark.Tests.Game.Run;
using TLCore.UI;
using static Hoplark.Tests.Game.UIProbe;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// Every screen and pop-up of the game laid out in the window in every shipped language: each text fits its
/// box at the size it is drawn, stays on the panel it sits on, and comes from that language's file.
/// </summary>
public class LanguageLayoutWindowTests
{
    /// <summary>
    /// A theory takes an array of arguments per case, so each id is wrapped in an array of one.
    /// </summary>
    public static IEnumerable<object[]> Languages => ShippedLanguage.All.Select(id => new object[] { id });

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void Every_screen_fits_every_text_in_its_box(string language)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Laid out with the window's font, under an X display (xvfb-run).");
        using var run = new RunHost(language: language);
        // This object is changed in place further down, each time before the results pop-up that
        // is to be laid out with the new values is opened.
        var settings = GameSettingsReader.Current();
        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(run.Loop));
        var faults = new List<string>();
        var values = FileTexts(language);
        try
        {
            void Frames(int n)
            {
                for (int i = 0; i < n; i++) window.RunFrame();
            }
            void Look(string view)
            {
                // Past the pop-ups' intros and the gold bonus's swell.
                Frames(90);
                // Check is lazy; AddRange runs it to its end here, while the view is still up.
                // Kept for later, it would read whatever is on screen by then.
                faults.AddRange(Check(run.Loop, values).Select(f => $"{view}: {f}"));
            }
            T Open<T>(string path) where T : PopUpBase
            {
                var popup = PopUpBase.ShowPopup<T>(path);
                Assert.NotNull(popup);
                return popup;
            }
            void Close(PopUpBase popup)
            {
                // The frames after the destroying keep the next pop-up from opening in the same
                // frame.
                SceneObject.Destroy(popup.SceneObject);
                Frames(2);
            }

            Frames(10);
            Look("start screen");
            var settingsPopUp = Open<PopUpSettings>(PopUpSettings.PREFAB_NAME);
            Look("settings");
            Close(settingsPopUp);
            foreach (var type in new[] { FTUE.FtueType.RUN, FTUE.FtueType.BOOST })
            {
                var ftue = Open<FTUE>(FTUE.PREFAB_NAME);
                ftue.Initialise(type);
                ftue.AnimEventShowContinueButton();
                Look("tutorial " + type);
                Close(ftue);
            }
            var pause = Open<PausePopUp>(PausePopUp.PREFAB_NAME);
            Look("pause");
            // This one leaves through its own handler, not through Close. No frames are run here,
            // so the 90 of the next Look have to cover its going.
            pause.OnClosePressed();
            var earnings = Open<PopUpEarnings>(PopUpEarnings.PREFAB_NAME);
            earnings.Configure(123456);
            Look("while-away earnings");
            Close(earnings);

            settings.qteSettings.rewardQTEEveryXRounds = 0;
            // -1 stands for no tip and turns on the new-best mark instead; 0 and 1 are passed on
            // as tip numbers.
            foreach (var tip in new[] { -1, 0, 1 })
            {
                var results = Open<PopUpResults>(PopUpResults.PREFAB_NAME);
                results.Configure(98765);
                results.DisplayCollectButton();
                if (tip < 0) results.m_bestDistance.SetActive(true);
                else ((IRunResultsPopUp)results).ShowToolTip(tip);
                Look(tip < 0 ? "results, new best" : "results, tip " + tip);
                Close(results);
            }
            // The managers are added and given a frame before ChestManager.Instance is read.
            ResultsSetup.AddManagers();
            Frames(1);
            var chests = ChestManager.Instance;
            chests.SpawnChest(Chest.ChestType.RARE, new Vector3(0f, 0f, 40f), "golden_crown", 0);
            // The chest's own object goes before the pop-up opens, so the results are laid out
            // after a spawn but without the chest in the scene.
            SceneObject.Destroy(chests.CurrentChest.SceneObject);
            var hat = Open<PopUpResults>(PopUpResults.PREFAB_NAME);
            hat.Configure(612);
            Look("results, hat");
            Close(hat);

            settings.qteSettings.rewardQTEEveryXRounds = 1;
            // Each case sets all three switches anew, so none carries over from the case before.
            foreach (var (free, textButtons) in new[] { (true, false), (false, false), (false, true) })
            {
                settings.qteSettings.rewardQTEFreeFirstTime = free;
                settings.qteSettings.rewardQTETextRVButton = textButtons;
                settings.qteSettings.rewardQTETextDeclineButton = textButtons;
                var qte = Open<PopUpResults>(PopUpResults.PREFAB_NAME);
                qte.Configure(98765);
                qte.ShowToolTip(PopUpEarnings.ToolTipType.JUMP, null);
                Look($"reward QTE, free {free}, text buttons {textButtons}");
                Close(qte);
            }

            TLCore.Zozidovi.Core.ShowPopUpInfo(null, ResultsTexts.Get("PopupNoConnection.NoAdToShow"));
            Look("info");
            // The pop-up was not opened through Open, so it is found by its type to be closed.
            Close(SceneObject.FindFirstOfType<PopUpInfo>());

            // The force-connection pop-up, offline (online it closes itself).
            run.Loop.Templates.Register(PopUpForceConnection.TEMPLATE_PATH, PopUpForceConnection.BuildTemplate);
            Engine.Net.Network.OverrideForThisFlow = Engine.Net.Reachability.NotReachable;
            var force = Open<PopUpForceConnection>(PopUpForceConnection.TEMPLATE_PATH);
            Look("force connection");
            Close(force);
            // Set back only after the pop-up is closed, so that the consent views run online
            // again.
            Engine.Net.Network.OverrideForThisFlow = Engine.Net.Reachability.ViaLocalNetwork;

            // The consent card, asking and after the answer.
            run.Loop.Templates.Register(TLGDPR.UI.PopUpGDPR.TEMPLATE_PATH, TLGDPR.UI.PopUpGDPR.BuildTemplate);
            var consent = Open<TLGDPR.UI.PopUpGDPR>(TLGDPR.UI.PopUpGDPR.TEMPLATE_PATH);
            consent.Configure(TLGDPR.GDPR.GDPRData.CreateDefault());
            consent.OnTickPressed();
            Look("consent");
            // The same pop-up is looked at twice, so it must stay open between the two looks, with
            // the tick given before the agreement.
            consent.OnAgreePressed(true);
            Look("consent, agreed");
            Close(consent);
        }
        finally
        {
            window.Close();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Every text of the language's file as a pattern, its format places standing for any value.</summary>
    static List<Regex> FileTexts(string language)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", TLLocalisation.Localisation.LocalisationManager.FILEFOLDER,
            TLLocalisation.Localisation.LocalisationManager.BASEFILENAME + language + TLLocalisation.Localisation.LocalisationManager.FILEEXTENSION);
        var all = new List<Regex>();
        void Walk(System.Text.Json.JsonElement e)
        {
            switch (e.ValueKind)
            {
                case System.Text.Json.JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject()) Walk(p.Value);
                    break;
                case System.Text.Json.JsonValueKind.Array:
                    foreach (var i in e.EnumerateArray()) Walk(i);
                    break;
                case System.Text.Json.JsonValueKind.String:
                    // The text is cut at its format places and the pieces are escaped: "Run {0} m"
                    // becomes ^Run\ .*\ m$, which matches "Run 612 m". The group inside the
                    // pattern must stay non-capturing, as Split would otherwise return the
                    // captured format among the pieces.
                    var parts = Regex.Split(e.GetString(), @"\{\d+(?:[:,][^}]*)?\}").Select(Regex.Escape);
                    // Singleline lets a value span line breaks, and IgnoreCase accepts a text that
                    // is drawn in capitals.
                    all.Add(new Regex("^" + string.Join(".*", parts) + "$", RegexOptions.Singleline | RegexOptions.IgnoreCase));
                    break;
            }
        }
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        // Only what lies under "text" counts; a file without that property throws here.
        Walk(json.RootElement.GetProperty("text"));
        return all;
    }

    /// <summary>What is wrong with the texts on screen now.</summary>
    static IEnumerable<string> Check(EngineLoop loop, List<Regex> fileTexts)
    {
        var items = new List<UIDrawItem>();
        loop.UI.CollectDrawList(items);
        // The order of this list matters: whatever comes after a text is taken below as drawn over
        // it.
        var drawn = items.Select(i => i.Graphic).Where(g => g != null).Distinct().ToList();
        foreach (var text in drawn.OfType<Text>())
        {
            string plain = text.PlainText;
            // Blank texts and those all but transparent cannot be seen, so they are not judged.
            if (string.IsNullOrWhiteSpace(plain) || text.Color.A <= 0.01f) continue;
            string name = PathOf(text.Transform) + $" \"{plain.Replace("\n", "\\n")}\"";
            var box = text.RectTransform.Size;
            // A wrapping text is measured at its box's width, so too much of it shows as height;
            // any other is measured on an unbounded line, so it shows as width. In a box of 200 x
            // 40, a wrapped text needing 190 x 60 is a fault, as 60 is over 40 + 1.
            var need = loop.UI.TextMeasure(plain, text.ResolvedFontSize, text.Wrap ? box.X : float.PositiveInfinity);
            if (need.X > box.X + 1f || need.Y > box.Y + 1f)
                yield return $"{name} needs {need.X:F0} x {need.Y:F0} in a box of {box.X:F0} x {box.Y:F0}";
            // The ink stays on the panel the text sits on.
            var inkBox = Ink(text, ScreenBox(text), need * (ScreenBox(text).Width / Math.Max(1f, box.X)));
            // Nothing of the same screen or pop-up drawn after the text lies over its ink.
            var top = TopLevel(text.Transform);
            foreach (var over in drawn.Skip(drawn.IndexOf(text) + 1))
            {
                // Skipped are graphics nearly transparent, those of another screen or pop-up,
                // which may rightly cover this one, and the text's own descendants.
                if (over.Color.A <= 0.05f || TopLevel(over.Transform) != top || Ancestors(over.Transform).Contains(text.Transform)) continue;
                // The QTE's needle sweeps over the zones' labels: that is how it points at them.
                if (over.SceneObject.GetComponent<Engine.Tweening.RotationSwing>() != null) continue;
                // Another text counts by its ink, not its box, so boxes may overlap where the
                // letters don't. Measures are in local units and are scaled by screen width over
                // local width: 200 units shown 300 wide turn a need of 100 x 20 into 150 x 30. Max
                // keeps a box of no width from dividing by zero.
                var overBox = over is Text t ? Ink(t, ScreenBox(t), loop.UI.TextMeasure(t.PlainText, t.ResolvedFontSize, t.Wrap ? t.RectTransform.Size.X : float.PositiveInfinity) * (ScreenBox(t).Width / Math.Max(1f, t.RectTransform.Size.X))) : ScreenBox(over);
                if (Overlap(inkBox, overBox)) yield return $"{name} lies under {PathOf(over.Transform)}";
            }
            // Ancestors come nearest first, so this is the closest visible image behind the text;
            // see-through ones are passed over. Without one, the panel check is left out.
            var panel = Ancestors(text.Transform).Select(t => t.SceneObject.GetComponent<Image>()).FirstOrDefault(i => i != null && i.Color.A > 0.05f);
            if (panel != null)
            {
                var ink = inkBox;
                var on = ScreenBox(panel);
                if (ink.X < on.X - 1f || ink.XMax > on.XMax + 1f || ink.Y < on.Y - 1f || ink.YMax > on.YMax + 1f)
                    yield return $"{name} leaves its panel {panel.SceneObject.Name}";
            }
            // Two letters are the least that counts as wording, so "98765" or "x2" need not be in
            // the file.
            if (plain.Count(char.IsLetter) >= 2 && !fileTexts.Any(r => r.IsMatch(plain)))
                yield return $"{name} is not from the language file";
        }
    }

    /// <summary>
    /// Places a text of the given size inside its box by its horizontal alignment. For a box from
    /// 100 to 300 and a need of 50, the ink starts at 100 on the left, 250 on the right and 175 in
    /// the centre.
    /// </summary>
    static Rect Ink(Text text, Rect box, Vector2 need)
    {
        float x = text.Alignment switch
        {
            Alignment.UpperLeft or Alignment.MiddleLeft or Alignment.LowerLeft => box.X,
            Alignment.UpperRight or Alignment.MiddleRight or Alignment.LowerRight => box.XMax - need.X,
            _ => box.X + (box.Width - need.X) / 2f,
        };
        float y = box.Y + (box.Height - need.Y) / 2f;
        return new Rect(x, y, need.X, need.Y);
    }

    /// <summary>The screen or pop-up the element belongs to: its ancestor right under the canvas.</summary>
    static Transform TopLevel(Transform t)
    {
        while (t.Parent != null && t.Parent.SceneObject.GetComponent<Canvas>() == null) t = t.Parent;
        // Either a direct child of a canvas or, if no canvas was met on the way up, the root
        // itself.
        return t;
    }

    /// <summary>
    /// Goes from the parent up to the root, without the element itself; Check relies on this
    /// nearest-first order.
    /// </summary>
    static IEnumerable<Transform> Ancestors(Transform t)
    {
        for (t = t.Parent; t != null; t = t.Parent) yield return t;
    }

    /// <summary>
    /// Turned round to start at the root, which is then dropped: a Label in a Panel under the root
    /// Canvas reads "Panel/Label".
    /// </summary>
    static string PathOf(Transform t) => string.Join("/", Ancestors(t).Reverse().Skip(1).Select(a => a.SceneObject.Name).Append(t.SceneObject.Name));
}
