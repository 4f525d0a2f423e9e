/*
 * Joins the list of cosmetics, which the settings order and filter, with the unlock state held by
 * an UnlockManager. Init subscribes to settings updates and loads that state; OnStart applies the
 * settings' order and reloads the state if the default or sub-key has changed. Unlocking and
 * skipping validate the id against the list, pass it on, and then check whether skipped cosmetics
 * should come round again. Cycling works on positions within the unlocked part of the list, while
 * GetNextUnlock walks the settings' order to find what to offer.
 */
using Engine;
using TLCore.Utils;
using TLGameSettings.GameSettings;

namespace TLGameplay;

/// <summary>
/// The kit's cosmetics: the list in the settings' order, the next one to offer, unlocking, skipping,
/// and cycling the equipped one. The unlock state lives in its <see cref="UnlockManager"/>.
/// </summary>
public sealed class CosmeticManager : MonoSingleton<CosmeticManager>
{
    public const string COSMETIC_UNLOCK_INDEX = "cosmetic_unlock_index";

    public string m_subKey = "";
    public List<CosmeticData> m_cosmetics = new();
    public CosmeticData m_defaultCosmetic;
    UnlockManager m_cosmeticManager;
    // What the unlock state was loaded for: the default's id and the sub-key, or none before the first load.
    (string defaultId, string subKey)? m_loadedFor;

    /// <summary>
    /// Made on demand, so callers get an object even before Init has run; Init then keeps that same
    /// one.
    /// </summary>
    public UnlockManager Unlocks => m_cosmeticManager ??= new UnlockManager();

    protected override void Init()
    {
        GameSettingsEvents.GameSettingsUpdated += GameSettingsReceived;
        m_cosmeticManager ??= new UnlockManager();
        // A manager made on first use has no scene list: it takes the game's shipped cosmetics.
        if (m_cosmetics.Count == 0 && m_defaultCosmetic == null)
        {
            m_cosmetics = KitCosmetics.BuiltIn();
            // The built-in list must keep its default first, since position 0 is taken as the
            // default here.
            m_defaultCosmetic = m_cosmetics[0];
        }
        // Loaded when made: an unlock or skip before the first frame must add to the stored lists, not
        // save empty ones over them.
        LoadUnlocks();
    }

    protected override void OnStart()
    {
        // Applies the order already in the settings, without waiting for an update event.
        GameSettingsReceived();
        LoadUnlocks();
    }

    // Loaded again only when the scene set another default or sub-key after the manager woke.
    void LoadUnlocks()
    {
        var wanted = (m_defaultCosmetic?.clientID ?? "", m_subKey ?? "");
        if (m_loadedFor == wanted) return;
        m_loadedFor = wanted;
        Unlocks.ConfigureSystem(wanted.Item1, wanted.Item2);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The event is static and would otherwise keep calling this manager after its destruction.
        GameSettingsEvents.GameSettingsUpdated -= GameSettingsReceived;
    }

    /// <summary>
    /// Falls back to the built-in settings when the current gameplay settings carry no cosmetic
    /// section; the result can still be null.
    /// </summary>
    static GameSettings.CosmeticSettings CosmeticSettings() => GameSettingsReader.Gameplay().cosmeticSettings ?? GameSettingsReader.BuiltIn()?.gameplaySettings?.cosmeticSettings;

    static GameSettings.CosmeticSettings.OrderableClientID[] Order() =>
        CosmeticSettings()?.cosmeticOrder ?? Array.Empty<GameSettings.CosmeticSettings.OrderableClientID>();

    /// <summary>
    /// Rebuilds the list to follow the order. Entries numbered gold 2 and blue 1 give blue, then
    /// gold. A cosmetic that no entry names leaves the list, and an entry with no matching cosmetic
    /// adds nothing. Without an order the list stays as it is.
    /// </summary>
    public void GameSettingsReceived()
    {
        var settings = CosmeticSettings();
        var order = settings?.cosmeticOrder;
        if (order == null) return;
        var sorted = order.Where(e => e != null).OrderBy(e => e.order).ToArray();
        // Written back into the settings object because GetNextUnlock reads the order from there
        // and walks it by position.
        settings.cosmeticOrder = sorted;
        var rebuilt = new List<CosmeticData>();
        foreach (var entry in sorted)
            foreach (var cosmetic in m_cosmetics)
                if (cosmetic != null && string.Equals(cosmetic.clientID, entry.clientID, StringComparison.Ordinal)) rebuilt.Add(cosmetic);
        m_cosmetics = rebuilt;
    }

    // ----- unlock and skip -----

    public void UnlockItemWithClientID(string clientID, bool equip)
    {
        if (!IsClientIDValid(clientID))
        {
            Log.Error(clientID + "  is not a valid unlock id");
            return;
        }
        Unlocks.UnlockItemWithClientID(clientID, equip);
        // Runs after the unlock, which has just added the id to the seen list that this check
        // counts.
        CheckSeenCosmetics();
    }

    public void SkipItemWithClientID(string clientID)
    {
        if (!IsClientIDValid(clientID))
        {
            Log.Error(clientID + "  is not a valid client id to skip");
            return;
        }
        Unlocks.SkipItemWithClientID(clientID);
        CheckSeenCosmetics();
    }

    /// <summary>
    /// Checks the current list, so an id that the settings' order has filtered out is not valid
    /// even if a cosmetic was authored for it.
    /// </summary>
    public bool IsClientIDValid(string clientID) =>
        !string.IsNullOrEmpty(clientID) && m_cosmetics.Any(c => c != null && string.Equals(c.clientID, clientID, StringComparison.Ordinal));

    /// <summary>
    /// Once as many cosmetics are seen as the list holds, the skipped ones are forgotten so they
    /// can be offered again. With four cosmetics, two unlocked and two skipped, seen is 4; the two
    /// skipped leave it, seen drops to 2 and the skipped list is emptied.
    /// </summary>
    public void CheckSeenCosmetics()
    {
        var unlocks = Unlocks;
        int seen = unlocks.GetSeenCosmeticCount();
        if (seen == 0 || seen != m_cosmetics.Count) return;
        foreach (var cosmetic in m_cosmetics)
            if (cosmetic != null && unlocks.HasSkippedItem(cosmetic.clientID)) unlocks.RemoveFromSeenCosmetics(cosmetic.clientID);
        // Comes last, because the loop above needs the skipped list; it also saves the shortened
        // seen list.
        unlocks.ClearSkippedItems();
    }

    // ----- equip and cycle -----

    public void EquipCosmetic(string clientID) => Unlocks.Equip(clientID);

    public void CycleForwardsThroughCosmetics() => EquipCosmetic(GetNextCosmeticID());

    public void CycleBackwardThroughCosmetics() => EquipCosmetic(GetPreviousCosmeticID());

    /// <summary>
    /// Wraps at the end: with three unlocked, position 2 gives 3, which is past 2, so 0 is used. An
    /// equipped id not in the list has position -1 and also leads to 0.
    /// </summary>
    public string GetNextCosmeticID()
    {
        int n = Unlocks.NumberOfCosmeticsUnlocked();
        int b = GetIndexBasedOnCurrentEquipped(true);
        return ClientIDFromUnlockedIndex(b + 1 > n - 1 ? 0 : b + 1, true);
    }

    /// <summary>
    /// Wraps at the start: with three unlocked, position 0 gives -1, so 2 is used. If the list is
    /// shorter than the count, the id may be null, and Equip ignores that.
    /// </summary>
    public string GetPreviousCosmeticID()
    {
        int n = Unlocks.NumberOfCosmeticsUnlocked();
        int b = GetIndexBasedOnCurrentEquipped(true);
        return ClientIDFromUnlockedIndex(b - 1 < 0 ? n - 1 : b - 1, true);
    }

    /// <summary>
    /// Skipped cosmetics join the ring here, so both counts are added to match the list that the
    /// position is looked up in.
    /// </summary>
    public string GetNextSkippableCosmeticID()
    {
        int n = Unlocks.NumberOfCosmeticsUnlocked() + Unlocks.NumberOfCosmeticsSkipped();
        int b = GetIndexBasedOnSkippableEquipped(true);
        return ClientIDFromUnlockedSkipIndex(b + 1 > n - 1 ? 0 : b + 1, true);
    }

    public CosmeticData GetNextCosmetic() => GetCosmeticFromClientID(GetNextCosmeticID());

    public CosmeticData GetNextSkippableCosmetic() => GetCosmeticFromClientID(GetNextCosmeticID());

    // ----- offers -----

    public CosmeticData GetNextUnlock(bool ignoreAnyItemWithProgress)
    {
        var gameplay = GameSettingsReader.Gameplay();
        // Progress matters only when the caller asks for it, the prize box is enabled and the
        // reward manager is enabled; a missing prize box section counts as disabled.
        bool withProgress = (gameplay.prizeBoxSettings?.enabled ?? false) && ProgressRewardManager.Instance.IsEnabled() && ignoreAnyItemWithProgress;
        var order = Order();
        int i = Tovrel.GetInt(COSMETIC_UNLOCK_INDEX, 0);
        string candidate = null;
        var unlocks = Unlocks;
        // A saved start index outside the order starts from its beginning.
        if (i < 0 || i >= order.Length) i = 0;
        // Walks from the start index to the end without wrapping and stops at the first entry that
        // is neither unlocked nor skipped nor, with progress counted, already begun. If white is
        // unlocked, blue skipped and gold untouched, gold is chosen.
        while (i < order.Length)
        {
            string id = order[i]?.clientID;
            bool passOver;
            if (withProgress)
            {
                if (Tovrel.GetFloat(ProgressRewardManager.PROGRESS_KEY, 0f, id) > 0f || unlocks.HasUnlockedItem(id))
                {
                    candidate = null;
                    passOver = true;
                }
                else
                {
                    candidate = id;
                    passOver = unlocks.HasSkippedItem(id);
                }
            }
            else if (unlocks.HasUnlockedItem(id))
            {
                candidate = null;
                passOver = true;
            }
            else
            {
                candidate = id;
                // A skipped entry is passed over but stays the candidate, so it is the answer when
                // it is the last in the order.
                passOver = unlocks.HasSkippedItem(id);
            }
            if (!passOver) break;
            i++;
        }
        // Null means there is nothing to offer. An id that has no cosmetic in the list yields the
        // default cosmetic instead.
        return string.IsNullOrEmpty(candidate) ? null : GetCosmeticFromClientID(candidate);
    }

    /// <summary>
    /// An empty order counts as fully unlocked; an entry without an id makes the answer false.
    /// </summary>
    public bool HasUnlockedAllItemsInCosmeticOrder()
    {
        foreach (var entry in Order())
            if (!Unlocks.HasUnlockedItem(entry?.clientID)) return false;
        return true;
    }

    // ----- queries -----

    public List<CosmeticData> GetAllCosmetics() => m_cosmetics;

    public List<CosmeticData> GetAllCosmeticsInGame(bool onlyIncludeUnlocked) =>
        m_cosmetics.Where(c => c != null && (!onlyIncludeUnlocked || Unlocks.HasUnlockedItem(c.clientID))).ToList();

    public List<CosmeticData> GetAllSkippableCosmeticsInGame(bool onlyIncludeUnlocked) =>
        m_cosmetics.Where(c => c != null && (!onlyIncludeUnlocked || Unlocks.HasUnlockedItem(c.clientID) || Unlocks.HasSkippedItem(c.clientID))).ToList();

    /// <summary>
    /// An unknown id gives the default cosmetic, so the result is null only when no default is set.
    /// </summary>
    public CosmeticData GetCosmeticFromClientID(string clientID) =>
        m_cosmetics.FirstOrDefault(c => c != null && string.Equals(c.clientID, clientID, StringComparison.Ordinal)) ?? m_defaultCosmetic;

    public CosmeticData GetEquippedCosmetic() => GetCosmeticFromClientID(GetClientIDOfCurrentCosmetic());

    public Template GetEquipped() => GetEquippedCosmetic()?.gameObject;

    public string GetClientIDOfCurrentCosmetic() => Unlocks.EquippedID;

    public int GetIndexBasedOnCurrentEquipped(bool onlyIncludeUnlocked) => IndexOf(GetAllCosmeticsInGame(onlyIncludeUnlocked));

    public int GetIndexBasedOnSkippableEquipped(bool onlyIncludeUnlocked) => IndexOf(GetAllSkippableCosmeticsInGame(onlyIncludeUnlocked));

    /// <summary>
    /// Gives -1 when the equipped id is not in the list; the cycling methods rely on that to pick
    /// an end of the ring.
    /// </summary>
    int IndexOf(List<CosmeticData> list) => list.FindIndex(c => string.Equals(c.clientID, GetClientIDOfCurrentCosmetic(), StringComparison.Ordinal));

    /// <summary>The id at the position; none when the counts and the list disagree there.</summary>
    public string ClientIDFromUnlockedIndex(int index, bool onlyIncludeUnlocked) => At(GetAllCosmeticsInGame(onlyIncludeUnlocked), index);

    public string ClientIDFromUnlockedSkipIndex(int index, bool onlyIncludeUnlocked) => At(GetAllSkippableCosmeticsInGame(onlyIncludeUnlocked), index);

    static string At(List<CosmeticData> list, int index) => index >= 0 && index < list.Count ? list[index].clientID : null;

    public bool HasUnlockedCosmetic(string clientID) => Unlocks.HasUnlockedItem(clientID);

    public bool HasSkippedCosmetic(string clientID) => Unlocks.HasSkippedItem(clientID);

    public int NumberOfUnlocks() => Unlocks.NumberOfCosmeticsUnlocked();

    /// <summary>
    /// One less than the list's length but at least 1: four cosmetics give 3, an empty list gives
    /// 1.
    /// </summary>
    public int NumberOfCosmetics() => Math.Max(1, m_cosmetics.Count - 1);
}
