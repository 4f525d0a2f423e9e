using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Key-value preferences (int, float, string) held in memory and written to "preferences.json" in a data
/// folder: one JSON object mapping each key to {"int": n}, {"float": x} or {"string": s}. A save writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash leaves either the old
/// or the new file, never half of one; the file it replaces is kept as "preferences.previous.json", from which a
/// damaged file's lost entries are read back. Safe from any thread.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    /// <summary>The file as the save before the last one left it: what a damaged current file lost is read from it.</summary>
    public const string PreviousFileName = "preferences.previous.json";
    const string TempSuffix = ".tmp";

    /// <summary>The largest file read; a larger one is damaged (many values at their longest still fit).</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>The longest key or text value kept: one longer could not be written back within the file's bound.</summary>
    public const int MaxValueLength = 4 * 1024 * 1024;

    static readonly object s_currentLock = new();
    static PreferenceStore s_current;

    readonly object m_lock = new();
    readonly Dictionary<string, PreferenceValue> m_values = new(StringComparer.Ordinal);
    bool m_dirty;
    bool m_keepUnreadableFile;
    // The file under the real name was read whole or written by us, so it may become the previous copy.
    bool m_currentSound;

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
        if (!Fits(key, value))
        {
            // Kept, it would make every later save fail; refused, the rest of the store goes on being saved.
            Log.Error($"Preference '{(key.Length > 64 ? key[..64] + "..." : key)}' refused: longer than {MaxValueLength} characters.");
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
        // A leftover from an interrupted save (or a link put in its place) is removed; a fresh file takes our mode.
        using (var stream = OwnerOnly.CreateNew(temp, Folder))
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
        if (m_keepUnreadableFile && File.Exists(FilePath))
        {
            MovedAsidePath = MoveAside() ?? throw new IOException("the unreadable old file could not be kept aside");
            m_keepUnreadableFile = false;
        }
        // The last good file stays as the previous copy, as the response cache keeps two.
        if (m_currentSound && File.Exists(FilePath) && !OwnerOnly.IsLink(FilePath)) File.Move(FilePath, PreviousPath, overwrite: true);
        File.Move(temp, FilePath, overwrite: true);
        m_currentSound = true;
    }

    void Load()
    {
        if (!File.Exists(FilePath) && !OwnerOnly.IsLink(FilePath))
        {
            // A crash between keeping the previous file and moving the new one in leaves only these two.
            if (TryLoadSound(FilePath + TempSuffix) || TryLoadSound(PreviousPath))
            {
                Log.Warning($"Preferences file '{FilePath}' is missing; read back {m_values.Count} entries from the last good copy.");
                m_dirty = true;
                Save();
            }
            return;
        }
        OwnerOnly.NarrowFile(FilePath);
        byte[] bytes;
        bool tooLarge;
        try
        {
            bytes = OwnerOnly.ReadBounded(FilePath, MaxFileBytes, out tooLarge);
        }
        catch (Exception e)
        {
            // An unreadable file is not known to be bad: it is kept, and moved aside before the first save.
            Log.Error($"Preferences file '{FilePath}' could not be read: {e.Message}");
            m_keepUnreadableFile = true;
            return;
        }

        var problem = tooLarge ? $"larger than {MaxFileBytes} bytes" : Parse(bytes, m_values);
        if (problem == null)
        {
            m_currentSound = true;
            return;
        }

        // What the damage took comes back from the copy the last save kept (the coin journal's entries, say).
        int restored = FillFromPrevious();
        MovedAsidePath = MoveAside();
        // Not overwritten while it could not be kept: the save tries the move again first.
        if (MovedAsidePath == null) m_keepUnreadableFile = true;
        Log.Error($"Preferences file '{FilePath}' is damaged ({problem}); kept {m_values.Count - restored} readable entries" +
                  (restored > 0 ? $" and {restored} from the previous file" : "") +
                  (MovedAsidePath != null ? $"; the file was moved to '{Path.GetFileName(MovedAsidePath)}'." : "."));
        // What was rescued goes straight back to disk, so the next start does not begin empty.
        m_dirty = true;
        Save();
    }

    string PreviousPath => Path.Combine(Folder, PreviousFileName);

    /// <summary>Takes every entry of a whole, sound file; false (and nothing taken) for anything less.</summary>
    bool TryLoadSound(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            OwnerOnly.NarrowFile(path);
            var bytes = OwnerOnly.ReadBounded(path, MaxFileBytes, out bool tooLarge);
            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            if (tooLarge || Parse(bytes, values) != null) return false;
            foreach (var kv in values) m_values[kv.Key] = kv.Value;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Adds each entry of the previous file that the damaged current one did not give; the count added.</summary>
    int FillFromPrevious()
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(PreviousPath)) return 0;
            OwnerOnly.NarrowFile(PreviousPath);
            var bytes = OwnerOnly.ReadBounded(PreviousPath, MaxFileBytes, out bool tooLarge);
            if (tooLarge) return 0;
            Parse(bytes, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Previous preferences file could not be read: {e.Message}");
            return 0;
        }
        int added = 0;
        foreach (var kv in values)
            if (m_values.TryAdd(kv.Key, kv.Value)) added++;
        return added;
    }

    /// <summary>
    /// Reads every entry it can into <paramref name="into"/>; null when the whole file was sound, else what went
    /// wrong. A damaged entry costs only itself: a value that is not JSON, or nested too deep, is stepped over,
    /// and after a break in the syntax reading goes on at the next line that starts an entry (the store writes
    /// one entry a line at the object's first level). A byte-order mark and comments are accepted.
    /// </summary>
    static string Parse(byte[] bytes, Dictionary<string, PreferenceValue> into)
    {
        var text = bytes.AsSpan();
        int pos = text.StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        int skipped = 0, breaks = 0;
        string firstSkip = null, firstBreak = null;

        pos = SkipBlank(text, pos);
        if (pos >= text.Length) return "the file is empty";
        bool inObject = text[pos] == (byte)'{';
        if (inObject) pos++;
        else
        {
            breaks++;
            firstBreak = "the file is not a JSON object";
        }
        while (true)
        {
            int entryStart = pos;
            // Outside the object (its opening was damaged) the break is already counted.
            string fault = inObject ? null : "";
            if (inObject)
            {
                pos = SkipBlank(text, pos);
                if (pos >= text.Length) fault = "the file ends early";
                else if (text[pos] == (byte)'}')
                {
                    pos = SkipBlank(text, pos + 1);
                    if (pos < text.Length) fault = "text follows the object";
                    else break;
                }
                else
                {
                    entryStart = pos;
                    fault = ReadEntryAt(text, ref pos, into, ref skipped, ref firstSkip);
                }
            }
            if (fault == null) continue;
            if (fault.Length > 0)
            {
                breaks++;
                firstBreak ??= fault;
            }
            int next = NextEntryLine(text, entryStart + 1);
            if (next < 0) break;
            pos = next;
            inObject = true;
        }
        if (breaks == 0 && skipped == 0) return null;
        var parts = new List<string>();
        if (breaks > 0) parts.Add(breaks == 1 ? firstBreak : $"{breaks} breaks in the syntax, the first: {firstBreak}");
        if (skipped > 0) parts.Add($"{skipped} unreadable entries, the first under '{firstSkip}'");
        return string.Join("; ", parts);
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    static readonly JsonReaderOptions s_readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowMultipleValues = true,
    };

    /// <summary>
    /// Reads one "key": value member at <paramref name="pos"/> and the comma after it; null when the syntax held
    /// (whether or not the entry was one we keep), else what broke it.
    /// </summary>
    static string ReadEntryAt(ReadOnlySpan<byte> text, ref int pos, Dictionary<string, PreferenceValue> into, ref int skipped, ref string firstSkip)
    {
        if (text[pos] != (byte)'"') return "an entry does not start with its key";
        string key;
        try
        {
            var reader = new Utf8JsonReader(text[pos..], isFinalBlock: true, new JsonReaderState(s_readerOptions));
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) return "a key is not a string";
            // A key that is not valid text (bytes that are not UTF-8, a lone surrogate) loses only its entry.
            key = TryGetText(ref reader);
            pos += (int)reader.BytesConsumed;
        }
        catch (JsonException e)
        {
            return "malformed key: " + e.Message;
        }
        pos = SkipBlank(text, pos);
        if (pos >= text.Length || text[pos] != (byte)':') return "a key has no value";
        pos = SkipBlank(text, pos + 1);
        if (pos >= text.Length) return "the file ends early";

        bool kept = false;
        try
        {
            var reader = new Utf8JsonReader(text[pos..], isFinalBlock: true, new JsonReaderState(s_readerOptions));
            if (!reader.Read()) return "the file ends early";
            using var entry = JsonDocument.ParseValue(ref reader);
            pos += (int)reader.BytesConsumed;
            // The store writes each key once: a second one is damage (a flipped bit in a key), and the first is kept.
            if (key != null && !into.ContainsKey(key) && TryReadEntry(entry.RootElement, out var value) && Fits(key, value))
            {
                into[key] = value;
                kept = true;
            }
        }
        catch (JsonException e)
        {
            // Too deep for the reader, or not JSON: stepped over when its brackets still close.
            int end = SkipValue(text, pos);
            if (end < 0) return "malformed JSON: " + e.Message;
            pos = end;
        }
        if (!kept)
        {
            skipped++;
            firstSkip ??= key ?? "(a key that is not text)";
        }
        pos = SkipBlank(text, pos);
        if (pos < text.Length && text[pos] == (byte)',') pos++;
        else if (pos >= text.Length || text[pos] != (byte)'}') return "entries are not separated";
        return null;
    }

    /// <summary>Whether the store could write the entry again: no key or text longer than a value may be.</summary>
    static bool Fits(string key, PreferenceValue value) =>
        key.Length <= MaxValueLength && (value.Kind != PreferenceKind.String || value.String.Length <= MaxValueLength);

    /// <summary>The end of the value at <paramref name="pos"/> found by its brackets alone; -1 when they do not close.</summary>
    static int SkipValue(ReadOnlySpan<byte> text, int pos)
    {
        int depth = 0;
        bool inString = false;
        for (int i = pos; i < text.Length; i++)
        {
            byte b = text[i];
            if (inString)
            {
                if (b == (byte)'\\') i++;
                else if (b == (byte)'"') inString = false;
                else if (b < 0x20) return -1;
                continue;
            }
            // The next entry's line: brackets that have not closed by then never will.
            if (b == (byte)'\n' && text[i..].StartsWith("\n  \""u8)) return -1;
            switch (b)
            {
                case (byte)'"': inString = true; break;
                case (byte)'{' or (byte)'[': depth++; break;
                case (byte)'}' or (byte)']':
                    if (depth == 0) return i;
                    if (--depth == 0) return i + 1;
                    break;
                case (byte)',' when depth == 0: return i;
            }
        }
        return -1;
    }

    /// <summary>The next line at or after <paramref name="from"/> that starts an entry: two blanks and a quote.</summary>
    static int NextEntryLine(ReadOnlySpan<byte> text, int from)
    {
        if (from >= text.Length) return -1;
        int at = text[from..].IndexOf("\n  \""u8);
        return at < 0 ? -1 : from + at + 3;
    }

    /// <summary>Skips blanks and comments.</summary>
    static int SkipBlank(ReadOnlySpan<byte> text, int pos)
    {
        while (pos < text.Length)
        {
            byte b = text[pos];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') pos++;
            else if (b == (byte)'/' && pos + 1 < text.Length && text[pos + 1] == (byte)'/')
            {
                int end = text[pos..].IndexOf((byte)'\n');
                pos = end < 0 ? text.Length : pos + end + 1;
            }
            else if (b == (byte)'/' && pos + 1 < text.Length && text[pos + 1] == (byte)'*')
            {
                int end = text[(pos + 2)..].IndexOf("*/"u8);
                pos = end < 0 ? text.Length : pos + 2 + end + 2;
            }
            else break;
        }
        return pos;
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
