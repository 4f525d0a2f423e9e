using Engine;

namespace TLGameplay;

/// <summary>The kit's pop-up templates, at the paths their components open them from.</summary>
public static class KitTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(OfflineEarningsPopUp.PREFAB_NAME, OfflineEarningsPopUp.BuildTemplate);
        templates.Register(PopUpPrizeBox.PREFAB_NAME, PopUpPrizeBox.BuildTemplate);
        templates.Register(PrizeBoxCell.PREFAB_NAME, PrizeBoxCell.BuildTemplate);
        templates.Register(PrizeBoxKeyCell.PREFAB_NAME, PrizeBoxKeyCell.BuildTemplate);
    }
}
