using System.Collections;
using System.Numerics;
using Engine;
using TLCore.UI;
using TLCore.Utils;

/// <summary>
/// For the documentation's screenshots: with HOPLARK_CAPTURE_RESULTS set to "results", "qte" or "chest",
/// once the start screen shows it opens the results pop-up, the reward QTE, or drops and opens a chest
/// in front of the character. Without the variable it does nothing.
/// </summary>
public sealed class ResultsCapture : BaseBehaviour
{
    public const string VARIABLE = "HOPLARK_CAPTURE_RESULTS";

    public string m_what = "";

    /// <summary>Adds the capture to the scene when the variable asks for one of the three known views.</summary>
    public static void AddFromEnvironment()
    {
        string what = Environment.GetEnvironmentVariable(VARIABLE);
        if (string.IsNullOrEmpty(what)) return;
        if (what != "results" && what != "qte" && what != "chest")
        {
            Log.Warning($"{VARIABLE} must be results, qte or chest; it is ignored.");
            return;
        }
        new SceneObject("ResultsCapture").AddComponent<ResultsCapture>().m_what = what;
    }

    protected internal override void OnStart() => StartRoutine(Stage());

    IEnumerator Stage()
    {
        while (SceneObject.FindFirstOfType<StartScreen>() == null) yield return null;
        yield return new WaitRealSeconds(0.5f);
        switch (m_what)
        {
            case "results":
            {
                var popup = PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME);
                GameSettingsReader.Current().qteSettings.rewardQTEEveryXRounds = 0;
                popup?.Configure(148);
                popup?.DisplayCollectButton();
                yield return null;
                if (popup != null) popup.m_bestDistance.SetActive(true);
                break;
            }
            case "qte":
            {
                GameSettingsReader.Current().qteSettings.rewardQTEEveryXRounds = 1;
                GameSettingsReader.Current().qteSettings.rewardQTEFreeFirstTime = false;
                PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME)?.Configure(60);
                break;
            }
            case "chest":
            {
                // The world shows behind the game screen: start the run (tutorial seen), and drop the chest
                // ahead of the character; the start-up backdrop, which outlives its scene, is put away.
                Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, true);
                SceneObject.Find("StartupBackdrop")?.SetActive(false);
                SceneObject.FindFirstOfType<StartScreen>()?.StartGame();
                yield return new WaitSeconds(1.2f);
                var player = SceneObject.FindFirstOfType<PlayerHatSpawner>();
                var at = player != null ? player.Transform.Position : Vector3.Zero;
                var chests = ChestManager.Instance;
                chests.SpawnChest(Chest.ChestType.RARE, new Vector3(at.X + 2.4f, 0f, at.Z + 17f), "golden_crown", 0);
                // Held open, lid up and glowing, for the picture.
                var chest = chests.CurrentChest;
                while (chest != null && !chest.IsDestroyed && !(chest.m_glowVFX?.ActiveSelf ?? true)) yield return null;
                yield return new WaitSeconds(0.35f);
                Time.Scale = 0f;
                break;
            }
        }
    }
}
