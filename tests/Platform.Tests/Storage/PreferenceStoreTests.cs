/*
 * Exercises PreferenceStore through its public calls: typed values, deletes, unsaved changes,
 * damaged files, file modes, failed saves and parallel writes. Open builds a new store on the
 * test's folder and so plays the part of a restart, seeing only what a save or a direct file write
 * left on disk. Comparing an older instance with a newly opened one is how the tests tell memory
 * from disk. For damage, text is written straight to the store's file before Open is called.
 */
using Engine.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

    PreferenceStore Open() => new(m_dir.Path);

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        var store = Open();
        store.SetInt("int", -42);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("float", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        // JSON has no number for NaN or the infinities, so these two fail if the store writes
        // floats as plain numbers only.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        // Holds quotes, a line break and text shaped like a stored value. Without proper escaping
        // it would break the file or be taken for an entry.
        store.SetString("text", "é \"quoted\" \n line {\"int\": 1}");
        store.SetString("empty", "");
        Assert.True(store.Save());

        var back = Open();
        Assert.Null(back.MovedAsidePath);
        Assert.Equal(-42, back.GetInt("int"));
        Assert.Equal(int.MaxValue, back.GetInt("max"));
        Assert.Equal(0.1f, back.GetFloat("float"));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("inf"));
        Assert.Equal("é \"quoted\" \n line {\"int\": 1}", back.GetString("text"));
        // An empty string is a value of its own: the key exists and the caller's default is not
        // used.
        Assert.True(back.HasKey("empty"));
        Assert.Equal("", back.GetString("empty", "default"));
    }

    [Fact]
    public void The_file_maps_each_key_to_an_object_naming_its_kind()
    {
        var store = Open();
        store.SetInt("a", 5);
        store.SetFloat("b", 1.5f);
        store.SetString("c", "x");
        store.Save();

        // Parsed with a general JSON reader rather than the store, which pins the layout on disk:
        // the first entry must read {"a": {"int": 5}}. A store that changed its writer and reader
        // together would still fail here.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(store.FilePath));
        Assert.Equal(5, doc.RootElement.GetProperty("a").GetProperty("int").GetInt32());
        Assert.Equal(1.5, doc.RootElement.GetProperty("b").GetProperty("float").GetDouble());
        Assert.Equal("x", doc.RootElement.GetProperty("c").GetProperty("string").GetString());
    }

    [Fact]
    public void Has_delete_and_delete_all_reach_the_disk()
    {
        var store = Open();
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        store.DeleteKey("drop");
        // Deleting a key that does not exist must pass quietly.
        store.DeleteKey("never there");
        Assert.True(store.HasKey("keep"));
        Assert.False(store.HasKey("drop"));
        Assert.False(store.HasKey(null));
        store.Save();
        Assert.False(Open().HasKey("drop"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        // An empty store still has to be written. If this save were skipped, the next Open would
        // find "keep" again.
        store.Save();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void A_read_of_another_kind_or_a_missing_key_answers_the_default()
    {
        var store = Open();
        store.SetString("s", "7");
        store.SetInt("i", 7);
        // Kinds must match exactly: the string "7" is not parsed into an int, and the int 7 is not
        // widened to a float.
        Assert.Equal(3, store.GetInt("s", 3));
        Assert.Equal(2.5f, store.GetFloat("i", 2.5f));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.Equal(0, store.GetInt(null));

        store.SetFloat("i", 1f); // a write of another kind replaces the value
        Assert.Equal(PreferenceKind.Float, store.KindOf("i"));
    }

    [Fact]
    public void Unsaved_writes_stay_in_memory_only()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        // Set by the write and cleared by a successful save. A failed save leaves it set, so the
        // caller can try again.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, Open().GetInt("a"));
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, Open().GetInt("a"));
    }

    // A save that stopped part-way, or an editor that mangled the file.
    [Theory]
    [InlineData("", 0)]
    [InlineData("{", 0)]
    [InlineData("not json", 0)]
    [InlineData("[1, 2]", 0)]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": {\"int\": 2}, \"c\": {\"str", 2)]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": {\"int\": 2}, \"c\": {\"string\": \"x\"}", 3)]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": {\"int\": \"two\"}, \"c\": {\"bool\": true}, \"d\": {\"int\": 4}}", 2)]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": {\"int\": 2.5}, \"c\": {\"int\": 1, \"float\": 2}, \"d\": 5}", 1)]
    [InlineData("{\"a\": {\"int\": 1}} trailing", 1)]
    public void A_damaged_file_is_moved_aside_and_its_readable_entries_kept(string text, int readable)
    {
        // An entry counts only if it is complete and its value fits its one kind. In the row with
        // "two", entries a and d survive, because "two" is no int and bool is no kind, which gives
        // 2. In the row with 2.5, that value is no int, c names two kinds and d is not an object,
        // which leaves 1.
        File.WriteAllText(m_dir.File(PreferenceStore.FileName), text);

        var store = Open();

        Assert.Equal(readable, store.Count);
        if (readable > 0) Assert.Equal(1, store.GetInt("a"));
        Assert.NotNull(store.MovedAsidePath);
        // The file moved aside keeps the damaged text exactly, including what could not be
        // rescued.
        Assert.Equal(text, File.ReadAllText(store.MovedAsidePath));
        // What was rescued is already back on disk in a sound file.
        var again = Open();
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(readable, again.Count);
    }

    [Fact]
    public void A_truncated_file_never_loses_a_value_a_completed_save_wrote()
    {
        var store = Open();
        // The key's number fixes its value's length, so key7 holds 70 characters and a shortened
        // value is easy to spot. With coins that makes 21 entries.
        for (int i = 0; i < 20; i++) store.SetString("key" + i, new string('v', i * 10));
        store.SetInt("coins", 100);
        Assert.True(store.Save());
        var good = File.ReadAllBytes(store.FilePath);

        // A crash during a later save: with the rename, only the temporary file can be cut short.
        store.SetInt("coins", 250);
        File.WriteAllBytes(store.FilePath + ".tmp", good[..(good.Length / 2)]);
        var afterCrash = Open();
        Assert.Null(afterCrash.MovedAsidePath);
        Assert.Equal(100, afterCrash.GetInt("coins"));
        Assert.Equal(21, afterCrash.Count);

        // The worst case: the store itself cut short at every length. Every entry read is exactly as saved.
        for (int cut = 0; cut < good.Length; cut += 7)
        {
            // Cuts at 0, 7, 14 and so on, always short of the full length, so each one must be
            // recognised as damage.
            File.WriteAllBytes(store.FilePath, good[..cut]);
            var damaged = Open();
            Assert.NotNull(damaged.MovedAsidePath);
            foreach (var key in damaged.Keys)
            {
                // Which keys survive depends on the cut, but a surviving one must have its full
                // value. key[3..] drops the letters "key" and leaves the number.
                if (key == "coins") Assert.Equal(100, damaged.GetInt(key));
                else Assert.Equal(new string('v', int.Parse(key[3..]) * 10), damaged.GetString(key));
            }
            // The next round overwrites the store file, but each file moved aside has its own name
            // and they would pile up.
            File.Delete(damaged.MovedAsidePath);
        }

        // A sound save after the crash writes a whole file again.
        afterCrash.SetInt("coins", 300);
        Assert.True(afterCrash.Save());
        Assert.Equal(300, Open().GetInt("coins"));
        Assert.False(File.Exists(afterCrash.FilePath + ".tmp"));
    }

    [Fact]
    public void Each_damaged_file_gets_its_own_name_and_none_is_deleted()
    {
        for (int i = 0; i < 3; i++)
        {
            // The closing braces are missing, so each file is damaged, and i makes the three texts
            // differ. Three distinct contents at the end show that none overwrote another.
            File.WriteAllText(m_dir.File(PreferenceStore.FileName), "{\"n\": {\"int\": " + i);
            Open();
        }
        var aside = Directory.GetFiles(m_dir.Path, "preferences.damaged-*.json");
        Assert.Equal(3, aside.Length);
        Assert.Equal(3, aside.Select(File.ReadAllText).Distinct().Count());
    }

    [Fact]
    public void The_store_file_and_its_folder_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        // Neither level exists yet, so the store has to create them, and the data folder must come
        // out open to its owner alone.
        var folder = Path.Combine(m_dir.Path, "nested", "data");
        var store = new PreferenceStore(folder);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));

        // A file another tool widened is narrowed again when the store opens it.
        File.SetUnixFileMode(store.FilePath, (UnixFileMode)0b110_100_100);
        new PreferenceStore(folder);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    [Fact]
    public void A_save_that_cannot_write_reports_false_and_keeps_the_old_file()
    {
        // Folder permissions do not hold root back, so the save would succeed for that user and
        // prove nothing.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        // Without write permission on the folder nothing in it can be created or renamed, while
        // the store file stays readable.
        File.SetUnixFileMode(m_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.False(store.Save());
            Assert.True(store.HasUnsavedChanges);
        }
        finally
        {
            // Restored even when an assertion fails, because the later save and the removal of the
            // folder both need write permission.
            File.SetUnixFileMode(m_dir.Path, OwnerOnly.FolderMode);
        }
        Assert.Equal(1, Open().GetInt("a"));
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void Writes_from_many_threads_all_arrive()
    {
        var store = Open();
        Parallel.For(0, 200, i =>
        {
            store.SetInt("k" + i, i);
            // Ten saves, at i = 0, 20 and so on up to 180, run while other threads are still
            // writing.
            if (i % 20 == 0) store.Save();
        });
        // Picks up the writes that came after the last parallel save.
        store.Save();
        var back = Open();
        Assert.Equal(200, back.Count);
        Assert.Equal(150, back.GetInt("k150"));
    }
}
