using System.Globalization;
using Engine;

namespace Vendors.CrashReporter;

/// <summary>
/// Stand-in of a crash-reporting SDK: custom keys, a user id, breadcrumbs and non-fatal exceptions,
/// each appended as one line to "crash-report.log" in its folder while collection is on.
/// Nothing is sent anywhere.
/// </summary>
public sealed class CrashReporter
{
    public const string FileName = "crash-report.log";

    static CrashReporter s_default;

    readonly object m_lock = new();
    readonly Dictionary<string, string> m_keys = new(StringComparer.Ordinal);
    readonly List<string> m_breadcrumbs = new();
    readonly List<string> m_exceptions = new();

    public CrashReporter(string folder) => Folder = folder;

    /// <summary>The reporter of the process, writing into the data folder.</summary>
    public static CrashReporter Default
    {
        get => s_default ??= new CrashReporter(DefaultFolder());
        set => s_default = value;
    }

    public string Folder { get; }
    public string LogPath => Path.Combine(Folder, FileName);
    public bool CollectionEnabled { get; private set; }
    public string UserId { get; private set; }
    /// <summary>The managed thread that last set the user id; a real SDK expects it from the app's main thread.</summary>
    public int UserIdThreadId { get; private set; }

    public IReadOnlyDictionary<string, string> CustomKeys { get { lock (m_lock) return new Dictionary<string, string>(m_keys); } }
    public IReadOnlyList<string> Breadcrumbs { get { lock (m_lock) return m_breadcrumbs.ToArray(); } }
    public IReadOnlyList<string> Exceptions { get { lock (m_lock) return m_exceptions.ToArray(); } }

    /// <summary>The SDK's readiness check; the stand-in is always ready, answered on the task pool.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    public void SetCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Append("collection", enabled ? "on" : "off");
    }

    public void SetUserId(string userId)
    {
        UserId = userId ?? "";
        UserIdThreadId = Environment.CurrentManagedThreadId;
        Append("user", UserId);
    }

    public void SetCustomKey(string key, string value)
    {
        if (key == null) return;
        lock (m_lock) m_keys[key] = value ?? "";
        Append("key", key + "=" + (value ?? ""));
    }

    public void Log(string message)
    {
        if (!CollectionEnabled) return;
        lock (m_lock) m_breadcrumbs.Add(message ?? "");
        Append("log", message ?? "");
    }

    public void RecordException(Exception exception)
    {
        if (!CollectionEnabled || exception == null) return;
        var text = exception.GetType().FullName + ": " + exception.Message;
        lock (m_lock) m_exceptions.Add(text);
        Append("non-fatal", text + (exception.StackTrace == null ? "" : "\n" + exception.StackTrace));
    }

    void Append(string kind, string text)
    {
        if (!CollectionEnabled) return;
        var line = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + kind + " " + text.Replace("\n", "\n    ") + "\n";
        try
        {
            lock (m_lock)
            {
                Engine.Storage.OwnerOnly.EnsureFolder(Folder);
                // The log carries ids and keys: like every file of the data folder it is its owner's alone,
                // and it is appended to only as a file of its own there, never through a link.
                Engine.Storage.OwnerOnly.AppendText(LogPath, line, Folder);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Warning($"Crash report line not written to '{LogPath}': {e.Message}");
        }
    }

    static string DefaultFolder() => Engine.Storage.DataFolder.Current.Root;
}
