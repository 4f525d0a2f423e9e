using Engine;

namespace TLGameplay;

/// <summary>The kit's pop-up templates, at the paths their components open them from.</summary>
public static class KitTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(OfflineEarningsPopUp.PREFAB_NAME, OfflineEarningsPopUp.BuildTemplate);
    }
}
