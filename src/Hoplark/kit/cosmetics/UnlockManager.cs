/*
 * Holds the lists of unlocked, skipped and seen ids in memory and writes them to the save together
 * with the equipped id. ConfigureSystem must run first, since it picks the sub-key and loads what
 * later saves will overwrite. Unlocking, equipping and skipping change the lists, raise a static
 * event and save. CosmeticManager decides which ids are valid and when skipped ones are forgotten.
 */
using TLCore.Events;

namespace TLGameplay;

/// <summary>
/// The unlocked, skipped and seen cosmetics and the equipped one, kept in the save under one sub-key.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed class UnlockManager
{
    public delegate void StringDelegate(string clientID);

    public const string UNLOCKED_ITEMS = "unlocked_items";
    public const string SKIPPED_ITEMS = "skipped_items";
    public const string SEEN_COSMETICS = "seen_cosmetics";
    public const string CURRENT_COSMETIC = "current_cosmetic";

    public static event StringDelegate CosmeticEquipped;
    public static event StringDelegate CosmeticUnlocked;
    public static event StringDelegate CosmeticSkipped;

    public static void SendCosmeticEquippedEvent(string clientID) => Volatile.Read(ref CosmeticEquipped)?.Invoke(clientID);
    public static void SendCosmeticUnlockedEvent(string clientID) => Volatile.Read(ref CosmeticUnlocked)?.Invoke(clientID);
    public static void SendCosmeticSkippedEvent(string clientID) => Volatile.Read(ref CosmeticSkipped)?.Invoke(clientID);

    string m_defaultCosmetic = "";
    string m_subKey = "";
    List<string> m_unlockedItems = new();
    List<string> m_skippedItems = new();
    List<string> m_seenCosmetics = new();
    string m_currentCosmeticItem = "";

    /// <summary>
    /// A read-only view of the live list, so later skips show through it.
    /// </summary>
    public IReadOnlyList<string> SkippedItems => m_skippedItems;
    public IReadOnlyList<string> SeenCosmetics => m_seenCosmetics;

    /// <summary>
    /// Replaces the state in memory with what is saved under the sub-key, so it can be called again
    /// for another default or sub-key.
    /// </summary>
    public void ConfigureSystem(string defaultCosmetic, string subKey)
    {
        m_defaultCosmetic = defaultCosmetic ?? "";
        m_subKey = subKey ?? "";
        m_seenCosmetics = Load(SEEN_COSMETICS);
        m_unlockedItems = Load(UNLOCKED_ITEMS);
        if (m_unlockedItems.Count > 0)
        {
            m_currentCosmeticItem = Tovrel.GetString(CURRENT_COSMETIC, m_defaultCosmetic, m_subKey);
        }
        else
        {
            // No saved unlocks means a first start: the default becomes unlocked, equipped and
            // seen, and is saved so that the next load takes the other branch.
            m_unlockedItems = new List<string> { m_defaultCosmetic };
            m_currentCosmeticItem = m_defaultCosmetic;
            m_seenCosmetics.Add(m_defaultCosmetic);
            Save();
        }
        m_skippedItems = Load(SKIPPED_ITEMS);
    }

    /// <summary>
    /// Returns a list in every case, empty when nothing is saved, so callers can add to it; null
    /// entries are dropped.
    /// </summary>
    List<string> Load(string key)
    {
        var list = Tovrel.GetList<string>(key, m_subKey) ?? new List<string>();
        list.RemoveAll(id => id == null);
        return list;
    }

    /// <summary>
    /// Only an unlocked id can be equipped; another one is ignored without an event or a save.
    /// </summary>
    public void Equip(string clientID)
    {
        if (!HasUnlockedItem(clientID)) return;
        m_currentCosmeticItem = clientID;
        SendCosmeticEquippedEvent(clientID);
        Save();
    }

    public void UnlockItemWithClientID(string clientID, bool equip)
    {
        if (string.IsNullOrEmpty(clientID) || HasUnlockedItem(clientID)) return;
        m_unlockedItems.Add(clientID);
        // Must follow the Add above, because Equip refuses an id that is not yet unlocked.
        // Listeners therefore hear of the equipping before the unlocking.
        if (equip) Equip(clientID);
        m_seenCosmetics.Add(clientID);
        SendCosmeticUnlockedEvent(clientID);
        // Needed even after Equip has saved, as the seen list has grown since.
        Save();
    }

    /// <summary>
    /// An empty or already unlocked id is not recorded and raises no event, though the state is
    /// still saved.
    /// </summary>
    public void SkipItemWithClientID(string clientID)
    {
        if (!string.IsNullOrEmpty(clientID) && !HasUnlockedItem(clientID))
        {
            m_skippedItems.Add(clientID);
            m_seenCosmetics.Add(clientID);
            SendCosmeticSkippedEvent(clientID);
        }
        Save();
    }

    public bool HasUnlockedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_unlockedItems.Contains(clientID);

    public bool HasSkippedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_skippedItems.Contains(clientID);

    public string GetCurrentCosmetic() => Tovrel.GetString(CURRENT_COSMETIC, m_defaultCosmetic, m_subKey);

    /// <summary>The equipped id as this manager holds it (the save may not keep it in every game).</summary>
    public string EquippedID => m_currentCosmeticItem;

    /// <summary>
    /// The live list: a change made to it by a caller changes the unlock state itself, and the next
    /// Save writes it.
    /// </summary>
    public List<string> GetUnlockedItems() => m_unlockedItems;

    public int NumberOfCosmeticsUnlocked() => m_unlockedItems.Count;

    public int NumberOfCosmeticsSkipped() => m_skippedItems.Count;

    public int GetSeenCosmeticCount() => m_seenCosmetics.Count;

    /// <summary>
    /// Does not save; the caller does so afterwards, as CheckSeenCosmetics does through
    /// ClearSkippedItems.
    /// </summary>
    public void RemoveFromSeenCosmetics(string clientID) => m_seenCosmetics.Remove(clientID);

    public void ClearSkippedItems()
    {
        m_skippedItems.Clear();
        Save();
    }

    public void RemoveUnlock(string clientID)
    {
        // Saves only when the id was in the list.
        if (m_unlockedItems.Remove(clientID)) Save();
    }

    /// <summary>
    /// Uses the same keys and sub-key that ConfigureSystem loads from; a change on one side needs
    /// the same change on the other.
    /// </summary>
    public void Save()
    {
        Tovrel.SetList(UNLOCKED_ITEMS, m_unlockedItems, m_subKey);
        Tovrel.SetString(CURRENT_COSMETIC, m_currentCosmeticItem, m_subKey);
        Tovrel.SetList(SKIPPED_ITEMS, m_skippedItems, m_subKey);
        Tovrel.SetList(SEEN_COSMETICS, m_seenCosmetics, m_subKey);
        Tovrel.Save();
    }

    /// <summary>
    /// Drops the listeners only; the lists belong to each instance and are not touched.
    /// </summary>
    internal static void ResetStatics()
    {
        CosmeticEquipped = null;
        CosmeticUnlocked = null;
        CosmeticSkipped = null;
    }
}
