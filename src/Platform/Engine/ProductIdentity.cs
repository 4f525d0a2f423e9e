namespace Engine;

/// <summary>
/// The product the engine runs: its name (the window title and the data folder's name), the prefix of its
/// environment knobs and its package id. The game names it once at start, before anything else runs.
/// </summary>
public sealed class ProductIdentity
{
    static readonly object s_lock = new();
    static ProductIdentity s_current;

    /// <summary>A product's name, knob prefix ("GAME_" for GAME_DATA_DIR) and package id.</summary>
    public ProductIdentity(string name, string variablePrefix, string packageId)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A product needs a name.", nameof(name));
        if (string.IsNullOrWhiteSpace(variablePrefix)) throw new ArgumentException("A product needs a variable prefix.", nameof(variablePrefix));
        if (string.IsNullOrWhiteSpace(packageId)) throw new ArgumentException("A product needs a package id.", nameof(packageId));
        Name = name;
        VariablePrefix = variablePrefix;
        PackageId = packageId;
    }

    /// <summary>The product's name as the player sees it.</summary>
    public string Name { get; }

    /// <summary>What every environment knob's name starts with.</summary>
    public string VariablePrefix { get; }

    /// <summary>The id the platform knows the app by.</summary>
    public string PackageId { get; }

    /// <summary>The environment variable of a knob: the prefix, then the knob.</summary>
    public string Variable(string knob) => VariablePrefix + knob;

    /// <summary>
    /// The product named at start. There is no default: an engine that guessed would put another
    /// product's files in its folder and read its knobs.
    /// </summary>
    public static ProductIdentity Current
    {
        get
        {
            lock (s_lock) return s_current ?? throw new InvalidOperationException("The product is named (ProductIdentity.Start) before the engine runs.");
        }
    }

    /// <summary>Names the product once per process; naming the same product again changes nothing, another one throws.</summary>
    public static void Start(ProductIdentity product)
    {
        ArgumentNullException.ThrowIfNull(product);
        lock (s_lock)
        {
            if (s_current == null) s_current = product;
            else if (!s_current.SameAs(product))
                throw new InvalidOperationException($"The product is already named {s_current.Name}; it cannot become {product.Name}.");
        }
    }

    bool SameAs(ProductIdentity other) => Name == other.Name && VariablePrefix == other.VariablePrefix && PackageId == other.PackageId;
}
