namespace Engine.Storage;

/// <summary>
/// The app's data folder: the preference store, the persistent-data folder and the temporary-cache
/// folder. The product's DATA_DIR knob (HOPLARK_DATA_DIR) when set, else the per-user data folder of the platform
/// under the product's name.
/// Every folder is created readable by its owner only.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The knob that moves the data folder (HOPLARK_DATA_DIR for the game).</summary>
    public static string EnvironmentVariable => ProductIdentity.Current.Variable("DATA_DIR");
    /// <summary>The folder's name under the platform's per-user data folder: the product's name.</summary>
    public static string AppFolderName => ProductIdentity.Current.Name;
    public const string PersistentDataFolderName = "persistent";
    public const string TemporaryCacheFolderName = "cache";

    static readonly object s_lock = new();
    static DataFolder s_current;

    public DataFolder(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("A data folder needs a path.", nameof(root));
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder of the running app; tests and tools may set another.</summary>
    public static DataFolder Current
    {
        get
        {
            lock (s_lock) return s_current ??= new DataFolder(DefaultRoot(Environment.GetEnvironmentVariable(EnvironmentVariable)));
        }
        set
        {
            lock (s_lock) s_current = value;
        }
    }

    /// <summary>The folder chosen by the environment variable's value, or the platform's default when it is empty.</summary>
    internal static string DefaultRoot(string environmentValue)
    {
        if (!string.IsNullOrWhiteSpace(environmentValue)) return Path.GetFullPath(environmentValue.Trim());
        var perUser = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(perUser))
            perUser = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(perUser, AppFolderName);
    }

    public string Root { get; }

    /// <summary>Files the app keeps between runs (the response cache, say).</summary>
    public string PersistentDataPath => Prepared(Path.Combine(Root, PersistentDataFolderName));

    /// <summary>Files the app may lose at any time.</summary>
    public string TemporaryCachePath => Prepared(Path.Combine(Root, TemporaryCacheFolderName));

    /// <summary>Creates the root owner-only when missing; true when it exists.</summary>
    public bool Ensure() => OwnerOnly.EnsureFolder(Root);

    string Prepared(string path)
    {
        Ensure();
        OwnerOnly.EnsureFolder(path);
        return path;
    }

    public override string ToString() => Root;
}
