namespace Vendors.Social;

/// <summary>
/// Stand-in of a social SDK: initialise with a completion callback, is-initialised, app activation.
/// Nothing leaves the machine; every call is recorded in order for tests to read.
/// </summary>
public static class SocialSdk
{
    static readonly object s_lock = new();
    static readonly List<string> s_calls = new();

    public static bool IsInitialized { get; private set; }

    public static IReadOnlyList<string> Calls
    {
        get { lock (s_lock) return s_calls.ToArray(); }
    }

    /// <summary>Initialises at once and calls back; a second call only calls back.</summary>
    public static void Init(Action onInitialised)
    {
        Record("init");
        IsInitialized = true;
        onInitialised?.Invoke();
    }

    public static void ActivateApp()
    {
        if (!IsInitialized) return;
        Record("activate");
    }

    static void Record(string call)
    {
        lock (s_lock) s_calls.Add(call);
    }

    public static void Reset()
    {
        lock (s_lock) s_calls.Clear();
        IsInitialized = false;
    }
}
