/*
 * Keeps registered counters in a dictionary and mirrors each to the preference store under a
 * prefixed key. An id must go through RegisterResource, which loads its saved value, before it can
 * be read or changed. Add, OverrideValue and Purchase check the registration and then go through
 * Store, which saves, updates and announces.
 */
using Engine;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>
/// Named 64-bit counters, each saved in the preference store as decimal text. A listener that throws stops the rest
/// and reaches the caller.
/// </summary>
public sealed class ResourcesManager : MonoSingleton<ResourcesManager>
{
    public const string PREFS_RESOURCE = "Resource_";

    public delegate void StringLongDelegate(string resource, long newValue);

    public static event StringLongDelegate ResourceValueChanged;

    readonly Dictionary<string, long> m_resources = new(StringComparer.Ordinal);

    protected override void Init() { }

    /// <summary>
    /// A counter with no saved value starts at 0. Listeners are told the loaded value, so a display
    /// can fill itself without asking. A null or repeated id is logged and changes nothing.
    /// </summary>
    public void RegisterResource(string resourceId)
    {
        if (resourceId == null || m_resources.ContainsKey(resourceId))
        {
            Log.Error("ResourcesManager: resource " + (resourceId ?? "(none)") + " is already registered or has no id.");
            return;
        }
        long value = PlayerPrefsExtension.GetLong(PREFS_RESOURCE + resourceId, 0);
        m_resources[resourceId] = value;
        Volatile.Read(ref ResourceValueChanged)?.Invoke(resourceId, value);
    }

    public bool IsRegistered(string resourceId) => resourceId != null && m_resources.ContainsKey(resourceId);

    /// <summary>The value; 0 with an error line for an id that was never registered.</summary>
    public long GetResource(string resourceId) => Registered(resourceId) ? m_resources[resourceId] : 0L;

    /// <summary>
    /// Shares the bank's saturating sum: 5 plus -8 is stored as 0, and a sum past the largest long
    /// stays at that largest value.
    /// </summary>
    public void Add(string resourceId, long value)
    {
        if (!Registered(resourceId)) return;
        Store(resourceId, SimpleBank.SaturatingBalance(m_resources[resourceId], value));
    }

    public void OverrideValue(string resourceId, long newValue)
    {
        if (!Registered(resourceId)) return;
        Store(resourceId, newValue);
    }

    /// <summary>
    /// False leaves the counter untouched. A negative cost is refused because subtracting it would
    /// raise the counter; a cost of 0 succeeds and is still announced.
    /// </summary>
    public bool Purchase(string resourceId, long cost)
    {
        if (!Registered(resourceId) || cost < 0) return false;
        long held = m_resources[resourceId];
        if (held < cost) return false;
        Store(resourceId, held - cost);
        return true;
    }

    public bool CanAfford(string resourceId, long cost) => Registered(resourceId) && m_resources[resourceId] >= cost;

    bool Registered(string resourceId)
    {
        if (IsRegistered(resourceId)) return true;
        Log.Error("ResourcesManager: resource " + (resourceId ?? "(none)") + " is not registered.");
        return false;
    }

    /// <summary>
    /// The dictionary is updated before the event, so a listener that calls GetResource already
    /// gets the new value.
    /// </summary>
    void Store(string resourceId, long value)
    {
        PlayerPrefsExtension.SetLong(PREFS_RESOURCE + resourceId, value);
        m_resources[resourceId] = value;
        Volatile.Read(ref ResourceValueChanged)?.Invoke(resourceId, value);
    }

    internal static void ResetStatics() => ResourceValueChanged = null;
}
