using System.Collections;
using System.Numerics;
using Engine;
using TLCore.UI;
using TLCore.Utils;

/// <summary>
/// For the documentation's screenshots: with HOPLARK_CAPTURE_RESULTS set to "results", "qte", "qte-hat", "chest",
/// "hat" or "earnings", once the start screen shows it opens the results pop-up, the reward QTE (with a chest's
/// hat and a new best), drops and opens a chest ahead of the character, shows the results with a chest's hat,
/// or the while-away earnings.
/// Without the variable it does nothing.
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
        if (what != "results" && what != "qte" && what != "qte-hat" && what != "chest" && what != "hat" && what != "earnings")
        {
            Log.Warning($"{VARIABLE} must be results, qte, qte-hat, chest, hat or earnings; it is ignored.");
            return;
        }
        new SceneObject("ResultsCapture").AddComponent<ResultsCapture>().m_what = what;
    }

    protected override void OnStart() => StartRoutine(Stage());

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
            case "hat":
            {
                // A chest's hat on the results (the chest itself lies behind the start screen).
                var chests = ChestManager.Instance;
                chests.SpawnChest(Chest.ChestType.RARE, new Vector3(0f, 0f, 40f), "golden_crown", 400);
                // Only its hat is wanted: the chest goes before it lands, so it opens no results of its own.
                if (chests.CurrentChest != null) SceneObject.Destroy(chests.CurrentChest.SceneObject);
                GameSettingsReader.Current().qteSettings.rewardQTEEveryXRounds = 0;
                PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME)?.Configure(612);
                break;
            }
            case "earnings":
            {
                PopUpBase.ShowPopup<PopUpEarnings>(PopUpEarnings.PREFAB_NAME)?.Configure(360);
                break;
            }
            case "qte":
            case "qte-hat":
            {
                GameSettingsReader.Current().qteSettings.rewardQTEEveryXRounds = 1;
                GameSettingsReader.Current().qteSettings.rewardQTEFreeFirstTime = false;
                if (m_what == "qte-hat")
                {
                    var chests = ChestManager.Instance;
                    chests.SpawnChest(Chest.ChestType.RARE, new Vector3(0f, 0f, 40f), "golden_crown", 0);
                    if (chests.CurrentChest != null) SceneObject.Destroy(chests.CurrentChest.SceneObject);
                }
                var popup = PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME);
                popup?.Configure(60);
                if (m_what == "qte-hat" && popup != null) popup.m_anim?.PlayAnimation(PopUpResults.ANIM_NEWBESTPOPUP);
                // Held with the needle on the centre zone, for the picture.
                var dial = popup?.m_qtePanel.GetComponentInChildren<RewardQTEMultiplierController>();
                while (dial != null && !dial.IsDestroyed && dial.CalculateNeedleAreaStopped() != RewardQTEMultiplierController.MultiplierPositionName.CENTER) yield return null;
                yield return new WaitRealSeconds(0.08f);
                dial?.NeedleTween?.Pause();
                break;
            }
            case "chest":
            {
                // The world shows behind the game screen: start the run (tutorial seen), and drop the chest
                // ahead of the character.
                Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, true);
                SceneObject.FindFirstOfType<StartScreen>()?.StartGame();
                yield return new WaitSeconds(1.2f);
                var player = SceneObject.FindFirstOfType<PlayerHatSpawner>();
                var at = player != null ? player.Transform.Position : Vector3.Zero;
                var chests = ChestManager.Instance;
                // 19.5 ahead of the character and beside it, whatever the drop's own offset.
                chests.SpawnChest(Chest.ChestType.RARE, new Vector3(at.X + 2.4f, 0f, at.Z + 19.5f - chests.m_chestOffsetZ), "golden_crown", 0);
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
