using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Key-value preferences (int, float, string) held in memory and written to "preferences.json" in a data
/// folder: one JSON object mapping each key to {"int": n}, {"float": x} or {"string": s}. A save writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash leaves either the old
/// or the new file, never half of one. Safe from any thread.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    const string TempSuffix = ".tmp";

    static readonly object s_currentLock = new();
    static PreferenceStore s_current;

    readonly object m_lock = new();
    readonly Dictionary<string, PreferenceValue> m_values = new(StringComparer.Ordinal);
    bool m_dirty;
    bool m_keepUnreadableFile;

    /// <summary>Tests stop a save at a named stage ("written", "flushed") to act out a crash there.</summary>
    internal Action<string> SaveStageReached;

    /// <summary>Opens the store of <paramref name="folder"/>, reading what its file holds.</summary>
    public PreferenceStore(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("A preference store needs a folder.", nameof(folder));
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    /// <summary>The store of the running app, in <see cref="DataFolder.Current"/>; tests may set their own.</summary>
    public static PreferenceStore Current
    {
        get
        {
            lock (s_currentLock)
            {
                if (s_current != null) return s_current;
                s_current = new PreferenceStore(DataFolder.Current.Root);
                // Writes not yet saved by their caller still reach the disk on a normal exit.
                var store = s_current;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => store.Save();
                return s_current;
            }
        }
        set
        {
            lock (s_currentLock) s_current = value;
        }
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the last unreadable file was moved at start-up; null when the file was sound.</summary>
    public string MovedAsidePath { get; private set; }

    public bool HasUnsavedChanges
    {
        get { lock (m_lock) return m_dirty; }
    }

    public int Count
    {
        get { lock (m_lock) return m_values.Count; }
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (m_lock) return m_values.Keys.ToArray(); }
    }

    // ----- reads -----

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.String : defaultValue;

    public bool HasKey(string key)
    {
        if (key == null) return false;
        lock (m_lock) return m_values.ContainsKey(key);
    }

    /// <summary>The kind stored under the key, or null when there is none.</summary>
    public PreferenceKind? KindOf(string key)
    {
        if (key == null) return null;
        lock (m_lock) return m_values.TryGetValue(key, out var v) ? v.Kind : null;
    }

    bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        if (key == null) return false;
        lock (m_lock) return m_values.TryGetValue(key, out value) && value.Kind == kind;
    }

    // ----- writes -----

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value));

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (m_lock)
            if (m_values.Remove(key)) m_dirty = true;
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            if (m_values.Count == 0) return;
            m_values.Clear();
            m_dirty = true;
        }
    }

    void Put(string key, PreferenceValue value)
    {
        if (key == null)
        {
            Log.Warning("Preference write without a key ignored.");
            return;
        }
        lock (m_lock)
        {
            if (m_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            m_values[key] = value;
            m_dirty = true;
        }
    }

    // ----- disk -----

    /// <summary>
    /// Writes the store when it changed since the last save (or has no file yet); true when the file on
    /// disk now holds every value. A failed save leaves the old file as it was and the values in memory.
    /// </summary>
    public bool Save()
    {
        lock (m_lock)
        {
            if (!m_dirty && File.Exists(FilePath)) return true;
            try
            {
                WriteFile();
                m_dirty = false;
                return true;
            }
            catch (Exception e)
            {
                Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
                return false;
            }
        }
    }

    void WriteFile()
    {
        if (!OwnerOnly.EnsureFolder(Folder)) throw new IOException("the data folder is missing");
        string temp = FilePath + TempSuffix;
        // A leftover from an interrupted save may carry another mode; a fresh file takes ours.
        if (File.Exists(temp)) File.Delete(temp);
        using (var stream = new FileStream(temp, OwnerOnly.NewFileOptions()))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var key in m_values.Keys.Order(StringComparer.Ordinal))
                {
                    var v = m_values[key];
                    writer.WriteStartObject(key);
                    switch (v.Kind)
                    {
                        case PreferenceKind.Int:
                            writer.WriteNumber("int", v.Int);
                            break;
                        case PreferenceKind.Float:
                            // JSON has no NaN or infinities; they are kept as their names.
                            if (float.IsFinite(v.Float)) writer.WriteNumber("float", v.Float);
                            else writer.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                            break;
                        default:
                            writer.WriteString("string", v.String);
                            break;
                    }
                    writer.WriteEndObject();
                }
                writer.WriteEndObject();
            }
            SaveStageReached?.Invoke("written");
            stream.Flush(flushToDisk: true);
            SaveStageReached?.Invoke("flushed");
        }
        OwnerOnly.NarrowFile(temp);
        if (m_keepUnreadableFile && File.Exists(FilePath))
        {
            MovedAsidePath = MoveAside() ?? throw new IOException("the unreadable old file could not be kept aside");
            m_keepUnreadableFile = false;
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        OwnerOnly.NarrowFile(FilePath);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e)
        {
            // An unreadable file is not known to be bad: it is kept, and moved aside before the first save.
            Log.Error($"Preferences file '{FilePath}' could not be read: {e.Message}");
            m_keepUnreadableFile = true;
            return;
        }

        var problem = Parse(bytes);
        if (problem == null) return;

        MovedAsidePath = MoveAside();
        // Not overwritten while it could not be kept: the save tries the move again first.
        if (MovedAsidePath == null) m_keepUnreadableFile = true;
        Log.Error($"Preferences file '{FilePath}' is damaged ({problem}); kept {m_values.Count} readable entries" +
                  (MovedAsidePath != null ? $"; the file was moved to '{Path.GetFileName(MovedAsidePath)}'." : "."));
        // What was rescued goes straight back to disk, so the next start does not begin empty.
        m_dirty = true;
        Save();
    }

    /// <summary>Reads entries until the first fault; null when the whole file was sound, else what went wrong.</summary>
    string Parse(byte[] bytes)
    {
        int skipped = 0;
        string firstSkip = null;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read()) return "the file is empty";
            if (reader.TokenType != JsonTokenType.StartObject) return "the file is not a JSON object";
            while (true)
            {
                if (!reader.Read()) return "the file ends early";
                if (reader.TokenType == JsonTokenType.EndObject) break;
                // A key that is not valid text (bytes that are not UTF-8, a lone surrogate) loses only its entry.
                string key = TryGetText(ref reader);
                if (!reader.Read()) return "the file ends early";
                using var entry = JsonDocument.ParseValue(ref reader);
                if (key != null && TryReadEntry(entry.RootElement, out var value)) m_values[key] = value;
                else
                {
                    skipped++;
                    firstSkip ??= key ?? "(a key that is not text)";
                }
            }
            if (reader.Read()) return "text follows the object";
        }
        catch (JsonException e)
        {
            return "malformed JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // The reader's own refusals of what is not JSON text; what was read before stays.
            return "malformed JSON: " + e.Message;
        }
        return skipped == 0 ? null : $"{skipped} unreadable entries, the first under '{firstSkip}'";
    }

    static string TryGetText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    static bool TryReadEntry(JsonElement e, out PreferenceValue value)
    {
        try
        {
            return ReadEntry(e, out value);
        }
        catch (InvalidOperationException)
        {
            // A name or text in the entry that is not valid text.
            value = default;
            return false;
        }
    }

    static bool ReadEntry(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var members = e.EnumerateObject();
        if (!members.MoveNext()) return false;
        var m = members.Current;
        if (members.MoveNext()) return false;
        switch (m.Name)
        {
            case "int" when m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case "float" when m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetDouble(out double d):
                value = PreferenceValue.Of((float)d);
                return true;
            case "float" when m.Value.ValueKind == JsonValueKind.String:
                var text = m.Value.GetString();
                if (text is "NaN" or "Infinity" or "-Infinity")
                {
                    value = PreferenceValue.Of(float.Parse(text, CultureInfo.InvariantCulture));
                    return true;
                }
                return false;
            case "string" when m.Value.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(m.Value.GetString());
                return true;
            default:
                return false;
        }
    }

    /// <summary>Renames the bad file to a name not yet taken; it is kept for inspection, never deleted.</summary>
    string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string name = n == 0 ? $"preferences.damaged-{stamp}.json" : $"preferences.damaged-{stamp}-{n}.json";
            string target = Path.Combine(Folder, name);
            if (File.Exists(target)) continue;
            try
            {
                File.Move(FilePath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e)
            {
                Log.Error($"Damaged preferences file '{FilePath}' could not be moved aside: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
