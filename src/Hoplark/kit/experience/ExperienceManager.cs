/*
 * Passes experience gains to the Experience component on the same object, which does the level
 * arithmetic, then tells listeners and storage the outcome. Init finds or adds that component and,
 * when saving is on, seeds it with the stored level and XP. The getters read through to it and
 * answer 0 while it is null.
 */
using Engine.Storage;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>
/// Wraps the <see cref="Experience"/> of its object, announces changes and level-ups, and can keep them between
/// boots. A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed class ExperienceManager : MonoSingleton<ExperienceManager>
{
    public const string CURRENT_LEVEL = "current_level";
    public const string CURRENT_XP = "current_xp";

    public delegate void FloatDelegate(float normalizedValue);
    public delegate void LevelUpDelegate(int newValue, int reward);

    public static event FloatDelegate XPChanged;
    public static event LevelUpDelegate LevelUp;

    public bool m_saveBetweenBoots;
    public Experience m_xp;

    public int Level => m_xp?.Level ?? 0;
    public int CurrentXP => m_xp?.CurrentXP ?? 0;
    public int MaxLevel => m_xp?.MaxLevel ?? 0;
    public float CurrentXPNormalized => m_xp?.CurrentXPNormalized ?? 0f;

    protected override void Init()
    {
        m_xp = GetComponent<Experience>() ?? SceneObject.AddComponent<Experience>();
        if (m_saveBetweenBoots)
            m_xp.Init(PreferenceStore.Current.GetInt(CURRENT_LEVEL, 0), PreferenceStore.Current.GetInt(CURRENT_XP, 0));
    }

    public void GiveXP(int xp)
    {
        // Covers a gain that comes before Init has set m_xp, which the next call needs.
        if (m_xp == null) Init();
        if (m_xp.GiveXP(xp))
        {
            Volatile.Read(ref LevelUp)?.Invoke(m_xp.Level, m_xp.GetReward(m_xp.Level));
            if (m_saveBetweenBoots) PreferenceStore.Current.SetInt(CURRENT_LEVEL, m_xp.Level);
        }
        // Raised on every gain, after any LevelUp, so the share is already measured against the
        // new level's span.
        Volatile.Read(ref XPChanged)?.Invoke(m_xp.CurrentXPNormalized);
        if (m_saveBetweenBoots) PreferenceStore.Current.SetInt(CURRENT_XP, m_xp.CurrentXP);
    }

    internal static void ResetStatics()
    {
        XPChanged = null;
        LevelUp = null;
    }
}
