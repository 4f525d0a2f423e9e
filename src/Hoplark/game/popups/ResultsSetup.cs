using Engine;
using Engine.Animation;
using TLGameplay;

/// <summary>
/// Puts the end of a run into a scene: the templates of the results, earnings, progress-reward and
/// cosmetic pop-ups, the chests, the QTE coin and the hats; the hat and chest managers; and the links
/// the progress reward reads of the kit.
/// </summary>
public static class ResultsSetup
{
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        templates.Register(PopUpResults.PREFAB_NAME, PopUpResults.BuildTemplate);
        templates.Register(PopUpEarnings.PREFAB_NAME, PopUpEarnings.BuildTemplate);
        templates.Register(PopUpProgressReward.PREFAB_NAME, PopUpProgressReward.BuildTemplate);
        templates.Register(PopUpCosmeticUnlock.PREFAB_NAME, PopUpCosmeticUnlock.BuildTemplate);
        RewardQTEController.RegisterTemplates(templates);
        Chest.RegisterTemplates(templates);
        HatLooks.RegisterTemplates(templates);
        LinkKit();
    }

    /// <summary>The progress reward's unlock flow asks the kit whether all is unlocked and whether its pop-up shows.</summary>
    public static void LinkKit()
    {
        ProgressRewardManager.s_allCosmeticsUnlocked = () => CosmeticManager.Instance.HasUnlockedAllItemsInCosmeticOrder();
        ProgressRewardManager.s_popupShowing = PopUpProgressReward.IsShowing;
    }

    /// <summary>The hat manager (its start gives the first hats) and the chest manager with the drop over the floor.</summary>
    public static void AddManagers()
    {
        new SceneObject("HatManager").AddComponent<HatManager>();
        var chests = new SceneObject("ChestManager");
        chests.SetActive(false);
        var manager = chests.AddComponent<ChestManager>();
        manager.m_chestClampX = 0f;
        manager.m_chestSpawnY = 12f;
        // The slide from the last floor contact runs about 11.5 units: the chest lands short of its end,
        // in the character's way, so the character runs into it and is thrown back.
        manager.m_chestOffsetZ = -3f;
        manager.m_chestDropDownTime = 0.9f;
        // Falls slowly at first and lands with a small bounce.
        manager.m_dropCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.75f, 1f), new Keyframe(0.87f, 0.93f), new Keyframe(1f, 1f));
        chests.SetActive(true);
        ResultsCapture.AddFromEnvironment();
    }
}
