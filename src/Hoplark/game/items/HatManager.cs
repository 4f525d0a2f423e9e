using TLCore.Utils;
using TLGameSettings.GameSettings;

/// <summary>
/// Every hat of the game, the unlocked ones and the worn one. The hats and their order come from the
/// settings; the state lives only in the save ("unlocked_hats", "current_hat") and is read on every query.
/// </summary>
public sealed class HatManager : MonoSingleton<HatManager>
{
    public static string DEFAULT_HAT = "default_hat";
    public const string VIP_HAT = "valkyrie_helm";
    /// <summary>Hat changes since the start screen last woke; every start screen sets it back to 0.</summary>
    public static int NUM_TIMES_HAT_CHANGED;

    public List<HatInventoryItem> m_hats = new();

    protected override void Init() => TakeBuiltInHats();

    // Its own wake step in place of the singleton's, so the duplicate check does not run for it; it only
    // makes sure the hat assets are there.
    protected override void OnWake() => TakeBuiltInHats();

    // A manager without an editor list takes the built-in hat looks.
    void TakeBuiltInHats()
    {
        if (m_hats.Count == 0) m_hats.AddRange(HatLooks.Items());
    }

    protected override void OnStart()
    {
        SetDefault();
        UnlockVIPHelm();
    }

    static GameSettings.HatSettings.HatObject[] HatObjects() =>
        GameSettingsReader.Group(s => s.hatSettings).hatObjects ?? Array.Empty<GameSettings.HatSettings.HatObject>();

    public List<HatInventoryItem> GetAllHatsInGame(bool onlyIncludeUnlocked)
    {
        var result = new List<HatInventoryItem>();
        var unlocked = onlyIncludeUnlocked ? UnlockedIds() : null;
        foreach (var entry in HatObjects())
        {
            if (entry == null) continue;
            foreach (var hat in m_hats)
            {
                if (hat == null || !string.Equals(hat.clientID, entry.clientID, StringComparison.Ordinal)) continue;
                if (unlocked != null && !unlocked.Contains(hat.clientID)) continue;
                result.Add(hat);
            }
        }
        return result;
    }

    public int NumberOfHatsInGame() => GetAllHatsInGame(false).Count;

    public int NumberOfHatsUnlocked()
    {
        var unlocked = UnlockedIds();
        int n = 0;
        foreach (var hat in GetAllHatsInGame(false))
            if (unlocked.Contains(hat.clientID)) n++;
        return n;
    }

    /// <summary>Whether the id is one of the unlocked hats, matched as a whole id.</summary>
    public bool HasUnlockedHat(string clientID) => !string.IsNullOrEmpty(clientID) && UnlockedIds().Contains(clientID);

    /// <summary>
    /// The unlocked ids, read from the stored text (every id followed by "_"). Ids may hold "_" themselves,
    /// so the text is split by matching the known hat ids, longest first, never by searching for a substring.
    /// </summary>
    public HashSet<string> UnlockedIds() => ParseUnlocked(Tovrel.GetString(BucketGameplay.UNLOCKED_HATS, ""), KnownIds());

    IEnumerable<string> KnownIds()
    {
        // The two hats every start unlocks are known even when neither list names them, so their ids
        // are read back and never appended again.
        yield return DEFAULT_HAT;
        yield return VIP_HAT;
        foreach (var entry in HatObjects())
            if (!string.IsNullOrEmpty(entry?.clientID)) yield return entry.clientID;
        foreach (var hat in m_hats)
            if (!string.IsNullOrEmpty(hat?.clientID)) yield return hat.clientID;
    }

    internal static HashSet<string> ParseUnlocked(string stored, IEnumerable<string> knownIds)
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(stored)) return result;
        var known = knownIds.Distinct(StringComparer.Ordinal).OrderByDescending(id => id.Length).ToList();
        int p = 0;
        while (p < stored.Length)
        {
            string match = null;
            foreach (var id in known)
            {
                if (string.CompareOrdinal(stored, p, id, 0, id.Length) == 0 && p + id.Length < stored.Length && stored[p + id.Length] == '_')
                {
                    match = id;
                    break;
                }
            }
            if (match != null)
            {
                result.Add(match);
                p += match.Length + 1;
                continue;
            }
            // An id no longer known: passed over up to its separator.
            int next = stored.IndexOf('_', p);
            if (next < 0) break;
            p = next + 1;
        }
        return result;
    }

    public void UnlockHat(string clientID)
    {
        Tovrel.SetString(BucketGameplay.UNLOCKED_HATS, Tovrel.GetString(BucketGameplay.UNLOCKED_HATS, "") + clientID + "_");
        Tovrel.SetString(BucketGameplay.CURRENT_HAT, clientID);
        GameplayEvents.SendHatChanged();
    }

    public void UnlockVIPHelm()
    {
        if (HasUnlockedHat(VIP_HAT)) return;
        UnlockHat(VIP_HAT);
        GameplayEvents.SendVIPHatUnlocked();
    }

    public void SetDefault()
    {
        if (!string.IsNullOrEmpty(Tovrel.GetString(BucketGameplay.CURRENT_HAT, ""))) return;
        UnlockHat(DEFAULT_HAT);
        Tovrel.SetString(BucketGameplay.CURRENT_HAT, DEFAULT_HAT);
        GameplayEvents.SendHatChanged();
        UnlockVIPHelm();
        Tovrel.SetString(BucketGameplay.CURRENT_HAT, VIP_HAT);
        GameplayEvents.SendHatChanged();
    }

    public HatInventoryItem GetHatFromClientID(string clientID)
    {
        foreach (var hat in GetAllHatsInGame(false))
            if (string.Equals(hat.clientID, clientID, StringComparison.Ordinal)) return hat;
        return null;
    }

    public Engine.Template GetHatModel(string clientID) => GetHatFromClientID(clientID)?.hatGO;

    public int GetCurrentHatIndexBasedOnCurrentHat(bool onlyIncludeUnlocked)
    {
        string current = Tovrel.GetString(BucketGameplay.CURRENT_HAT, "");
        var hats = GetAllHatsInGame(onlyIncludeUnlocked);
        for (int i = 0; i < hats.Count; i++)
            if (string.Equals(hats[i].clientID, current, StringComparison.Ordinal)) return i;
        return 0;
    }

    /// <summary>The id at the index; none when the index lies outside the list.</summary>
    public string GetClientIDOfHatFromIndex(int index, bool onlyIncludeUnlocked)
    {
        var hats = GetAllHatsInGame(onlyIncludeUnlocked);
        return index >= 0 && index < hats.Count ? hats[index].clientID : null;
    }

    /// <summary>The worn hat; none when no unlocked hat is listed in both the settings and the assets.</summary>
    public HatInventoryItem GetCurrentHat()
    {
        string id = GetClientIDOfHatFromIndex(GetCurrentHatIndexBasedOnCurrentHat(true), true);
        return id == null ? null : GetHatFromClientID(id);
    }

    /// <summary>The worn hat's id; "" when there is none.</summary>
    public string GetCurrentHatID() => GetCurrentHat()?.clientID ?? "";

    public void SwapHats()
    {
        string id = GetNextAvailableHat()?.clientID;
        if (id == null) return;
        Tovrel.SetString(BucketGameplay.CURRENT_HAT, id);
        // Saved when made, as a paid upgrade is: the hat on show must be the one a crash brings back.
        Tovrel.Save();
        GameplayEvents.SendHatChanged();
    }

    /// <summary>The hat a swap selects: the previous unlocked one, wrapping from the first to the last.</summary>
    public HatInventoryItem GetNextAvailableHat()
    {
        int a = NumberOfHatsUnlocked();
        if (a == 0) return null;
        int b = GetCurrentHatIndexBasedOnCurrentHat(true);
        int index = b - 1 < 0 ? a - 1 : b - 1;
        var id = GetClientIDOfHatFromIndex(index, true);
        return id == null ? null : GetHatFromClientID(id);
    }

    public void GetNextHatUnlock(float distance, ref ChestManager.ChestConfig chestConfig)
    {
        chestConfig ??= new ChestManager.ChestConfig();
        var unlocked = UnlockedIds();
        foreach (var entry in HatObjects())
        {
            if (entry == null || entry.distance == -1) continue;
            if (!((float)entry.distance < distance)) continue;
            if (entry.clientID != null && unlocked.Contains(entry.clientID)) continue;
            chestConfig.item = GetHatFromClientID(entry.clientID);
            chestConfig.isRare = entry.isRare;
            chestConfig.coinReward = entry.coinReward;
            return;
        }
        chestConfig.item = GetHatFromClientID("");
        chestConfig.isRare = false;
        chestConfig.coinReward = 0;
    }
}
