/*
 * Damages the preference file on disk in many ways and checks what a newly opened PreferenceStore
 * still returns. The usual path is that WrittenFile saves a known set of entries, Contents takes a
 * snapshot, the files are then changed, and Lost compares the snapshot with what the next store
 * reads. xUnit builds a new instance for each test case, so each one has its own store folder and
 * a canary folder beside it. Dispose inspects both folders after the test, so a write through a
 * planted link fails even a test that does not look for it.
 */
using System.Text;
using Engine.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// The preference store's file against damage and planted links: one bad entry loses only itself, the previous
/// file gives back what the damage took, every read is bounded and no write leaves the folder.
/// </summary>
public sealed class PreferenceFileSafetyTests : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body runs, which derives the canary's path from it.
    /// </summary>
    readonly TempFolder m_dir = new();
    readonly string m_canary;
    readonly string m_victim;

    public PreferenceFileSafetyTests()
    {
        // Next to the store's folder: a planted link points here, and nothing may change it.
        m_canary = m_dir.Path + "-canary";
        Directory.CreateDirectory(m_canary);
        m_victim = Path.Combine(m_canary, "victim.txt");
        File.WriteAllText(m_victim, "keep me");
        // Owner read and write, read for group and others (0644). This is deliberately wider than
        // the store's own files, so narrowing the link's target instead of the link shows up in
        // Dispose.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(m_victim, (UnixFileMode)0b110_100_100);
    }

    public void Dispose()
    {
        // The victim must be the only entry: a file created through a link into this folder fails
        // here, and so does a test that leaves its own subfolder behind.
        Assert.Equal(new[] { m_victim }, Directory.GetFileSystemEntries(m_canary));
        Assert.Equal("keep me", File.ReadAllText(m_victim));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(m_victim));
            // Links are skipped. A regular file must have no bit set for group or others (mask
            // 077), so 0600 passes and 0644 fails, whichever test or store created it.
            foreach (var file in Directory.GetFiles(m_dir.Path))
                if (new FileInfo(file).LinkTarget == null)
                    Assert.True((File.GetUnixFileMode(file) & (UnixFileMode)0b000_111_111) == 0, "readable by others: " + file);
        }
        Directory.Delete(m_canary, recursive: true);
        m_dir.Dispose();
    }

    string FilePath => m_dir.File(PreferenceStore.FileName);
    string PreviousPath => m_dir.File(PreferenceStore.PreviousFileName);

    /// <summary>A store file as the store writes it: consent, identity, progress and coin-journal keys.</summary>
    byte[] WrittenFile(Action<PreferenceStore> more = null)
    {
        var store = new PreferenceStore(m_dir.Path);
        store.SetInt("GDPR_agreed", 1);
        store.SetString("authPlayerId", "player-1234");
        store.SetString("authCreationKey", "creation-key");
        store.SetFloat("bestDistance", 812.5f);
        store.SetInt("tutorial_done", 1);
        // Amounts run from 10 to 40 for indexes 1 to 4. With the five entries above and the id
        // below, the file holds ten entries.
        for (int i = 1; i <= 4; i++) store.SetString("transhist_transaction_" + i, "{\"mutationIndex\":" + i + ",\"amount\":" + (i * 10) + "}");
        store.SetInt("transhist_transaction_id", 5);
        more?.Invoke(store);
        Assert.True(store.Save());
        return File.ReadAllBytes(FilePath);
    }

    /// <summary>
    /// Reads each key with the getter of its stored kind, because a getter of another kind would
    /// answer its default. The cast on the first arm gives the switch the common type object.
    /// </summary>
    static Dictionary<string, object> Contents(PreferenceStore store) => store.Keys.ToDictionary(k => k, k => store.KindOf(k) switch
    {
        PreferenceKind.Int => (object)store.GetInt(k),
        PreferenceKind.Float => store.GetFloat(k),
        _ => store.GetString(k),
    });

    /// <summary>
    /// Counts the wanted keys that are missing or changed. Boxed values are equal only if type and
    /// value both match, so an int 1 that came back as float 1 counts as lost. Extra keys in got
    /// are not counted, so a test that cares about them has to look for them itself.
    /// </summary>
    static int Lost(Dictionary<string, object> wanted, Dictionary<string, object> got) =>
        wanted.Count(kv => !got.TryGetValue(kv.Key, out var v) || !Equals(v, kv.Value));

    /// <summary>
    /// Each row holds a name, the change made to the bytes and the most entries that may be lost.
    /// Added aaa_ entries must cost none of the real ones, even where 100,000 brackets are never
    /// closed. The cut lands ten characters into the key of transaction 3, so that entry and
    /// whatever follows it are gone. A key written twice may cost one, since "other" can win over
    /// "player-1234".
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int> Damages => new()
    {
        { "a byte-order mark", f => [0xEF, 0xBB, 0xBF, .. f], 0 },
        { "a leading comment", f => [.. "// kept by hand\n/* and this */ "u8, .. f], 0 },
        { "a new entry nested deeper than 64 levels", f => Insert(f, "\"aaa_deep\": {\"string\": " + new string('[', 80) + new string(']', 80) + "},\n  "), 0 },
        { "a compact deep entry", f => Insert(f, "\"aaa_deep\":" + new string('[', 100_000) + ",\n  "), 0 },
        { "an entry longer than any value may be", f => Insert(f, "\"aaa_long\": {\"string\": \"" + new string('x', PreferenceStore.MaxValueLength + 1) + "\"},\n  "), 0 },
        { "a broken entry mid-file", f => Replace(f, "\"authCreationKey\": {", "\"authCreationKey\": {{"), 1 },
        { "the opening brace damaged", f => [(byte)'[', .. f[1..]], 0 },
        { "cut off in the journal, no previous file", f => f[..(Encoding.UTF8.GetString(f).IndexOf("transhist_transaction_3", StringComparison.Ordinal) + 10)], 4 },
        { "a key written twice", f => Insert(f, "\"authPlayerId\": {\"string\": \"other\"},\n  "), 1 },
    };

    /// <summary>
    /// Puts the entry in front of the first quote, which opens the first key, so the existing
    /// entries all follow it. The entry has to bring its own trailing comma, and the indent for the
    /// key it pushes down.
    /// </summary>
    static byte[] Insert(byte[] file, string entry)
    {
        var text = Encoding.UTF8.GetString(file);
        int at = text.IndexOf('"');
        return Encoding.UTF8.GetBytes(text[..at] + entry + text[at..]);
    }

    static byte[] Replace(byte[] file, string find, string with)
    {
        var text = Encoding.UTF8.GetString(file);
        // Without this check, a change in the store's layout would make Replace do nothing, and
        // the row would pass on an undamaged file.
        Assert.Contains(find, text);
        return Encoding.UTF8.GetBytes(text.Replace(find, with));
    }

    /// <summary>
    /// The limit is an upper bound, so a store that rescues more than a row allows for still
    /// passes. WrittenFile saves only once, so there is no previous file to help, and the entries
    /// counted come from the damaged file alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_loses_only_the_entries_the_damage_hit(string damage, Func<byte[], byte[]> damageFile, int lostAtMost)
    {
        var good = WrittenFile();
        var wanted = Contents(new PreferenceStore(m_dir.Path));
        File.WriteAllBytes(FilePath, damageFile(good));

        var store = new PreferenceStore(m_dir.Path);
        var got = Contents(store);
        Assert.True(Lost(wanted, got) <= lostAtMost, $"{damage}: {Lost(wanted, got)} entries lost");
        Assert.DoesNotContain(got.Keys, k => k.StartsWith("aaa_", StringComparison.Ordinal));
        // Saves go on: a change reaches the next start.
        store.SetInt("after", 7);
        Assert.True(store.Save());
        Assert.Equal(7, new PreferenceStore(m_dir.Path).GetInt("after"));
    }

    [Fact]
    public void A_bit_flip_anywhere_loses_at_most_the_entry_it_hits()
    {
        // The previous file holds the same entries, as after two saves with nothing changed between.
        var good = WrittenFile();
        var wanted = Contents(new PreferenceStore(m_dir.Path));
        // Each mask flips one bit and breaks the syntax differently: 0x20 turns '{' into '[', 0x01
        // turns a quote into '#', and 0x40 turns a quote into 'b'.
        foreach (var mask in new byte[] { 0x01, 0x04, 0x20, 0x40 })
            for (int at = 0; at < good.Length; at++)
            {
                var bad = (byte[])good.Clone();
                bad[at] ^= mask;
                // Opening a damaged file moves it aside and writes a new one, so each round has to
                // put the folder back: a good previous file, no files moved aside, and one flipped
                // bit in the main file.
                File.WriteAllBytes(PreviousPath, good);
                foreach (var aside in Directory.GetFiles(m_dir.Path, "preferences.damaged-*")) File.Delete(aside);
                File.WriteAllBytes(FilePath, bad);
                int lost = Lost(wanted, Contents(new PreferenceStore(m_dir.Path)));
                // One loss is allowed because a flip inside a value can leave valid JSON: mask
                // 0x01 turns the digit 1 into 0, and the entry then reads back as another number.
                Assert.True(lost <= 1, $"a flip of 0x{mask:X2} at byte {at} ('{(char)good[at]}') lost {lost} entries");
            }
    }

    [Fact]
    public void The_previous_file_gives_back_the_journal_entries_a_damaged_file_lost()
    {
        WrittenFile();
        var store = new PreferenceStore(m_dir.Path);
        store.SetInt("bestDistance_runs", 3);
        Assert.True(store.Save()); // the first file is now the previous one
        Assert.True(File.Exists(PreviousPath));
        var wanted = Contents(new PreferenceStore(m_dir.Path));
        var text = File.ReadAllText(FilePath);
        // The journal's entries come last; damage there would cost coins without the previous file.
        File.WriteAllText(FilePath, text[..text.IndexOf("transhist_transaction_2", StringComparison.Ordinal)] + "\u0001garbage");

        var back = new PreferenceStore(m_dir.Path);
        Assert.NotNull(back.MovedAsidePath);
        // The key bestDistance_runs was added after the previous file's contents were saved, so
        // only the damaged file had it and its loss is not counted. Everything else has to come
        // back.
        Assert.Equal(0, Lost(wanted.Where(kv => kv.Key != "bestDistance_runs").ToDictionary(), Contents(back)));
        for (int i = 1; i <= 4; i++) Assert.Contains("\"amount\":" + (i * 10), back.GetString("transhist_transaction_" + i));
    }

    [Fact]
    public void A_crash_between_keeping_the_previous_file_and_moving_the_new_one_in_reads_the_new_one()
    {
        WrittenFile();
        var store = new PreferenceStore(m_dir.Path);
        store.SetInt("newest", 9);
        store.Save();
        // Recreates the moment between the two moves: the newest contents exist only under the
        // .tmp name, the main name is free, and the previous file predates the key. Falling back
        // to the previous file would answer 0 instead of 9.
        File.Move(FilePath, FilePath + ".tmp");
        Assert.Equal(9, new PreferenceStore(m_dir.Path).GetInt("newest"));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_file_that_is_a_link_to_an_endless_device_is_damaged_and_the_previous_file_is_read(string device)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(device)) return; // no such device here
        WrittenFile();
        new PreferenceStore(m_dir.Path).Save();
        var again = new PreferenceStore(m_dir.Path);
        again.SetInt("x", 1);
        again.Save(); // the previous file now holds every entry
        // The main name now leads to a device that never reports an end of file, so an unbounded
        // read would hang the test or exhaust memory.
        File.Delete(FilePath);
        File.CreateSymbolicLink(FilePath, device);

        var store = new PreferenceStore(m_dir.Path);
        Assert.Equal("player-1234", store.GetString("authPlayerId"));
        // The id key shares the prefix, so it is taken out to leave just the four journal entries.
        Assert.Equal(4, store.Keys.Count(k => k.StartsWith("transhist_transaction_", StringComparison.Ordinal) && k != "transhist_transaction_id"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.False(OwnerOnly.IsLink(FilePath));
    }

    [Fact]
    public void A_file_larger_than_the_bound_is_damaged_not_read_whole()
    {
        WrittenFile();
        // Grows the file to one byte over the bound while the entries at its start stay intact.
        // The count of 0 below therefore shows that the size alone rules the file out, with no
        // attempt to rescue entries from it.
        using (var file = File.OpenWrite(FilePath))
            file.SetLength(PreferenceStore.MaxFileBytes + 1);
        var store = new PreferenceStore(m_dir.Path);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(0, store.Count);
        store.SetInt("after", 1);
        Assert.True(store.Save());
    }

    [Fact]
    public void A_value_longer_than_the_store_can_write_back_is_refused_and_saves_go_on()
    {
        var store = new PreferenceStore(m_dir.Path);
        // One character over the limit. The call drops the value without throwing, so the entry
        // set next still reaches the disk.
        store.SetString("huge", new string('x', PreferenceStore.MaxValueLength + 1));
        store.SetInt("small", 3);
        Assert.False(store.HasKey("huge"));
        Assert.True(store.Save());
        Assert.Equal(3, new PreferenceStore(m_dir.Path).GetInt("small"));
    }

    /// <summary>
    /// One case plants the link where a save puts its temporary file, the other at the store file
    /// itself. The body checks only that saving works; that the target kept its text and mode is
    /// checked in Dispose.
    /// </summary>
    [Theory]
    [InlineData("preferences.json.tmp")]
    [InlineData("preferences.json")]
    public void A_link_planted_in_the_folder_is_never_written_through_nor_its_target_narrowed(string name)
    {
        if (OperatingSystem.IsWindows()) return; // links need a Unix file system here
        WrittenFile();
        // File.Delete does not throw when the file is missing, as the .tmp file is after a
        // finished save.
        File.Delete(m_dir.File(name));
        File.CreateSymbolicLink(m_dir.File(name), m_victim);
        var store = new PreferenceStore(m_dir.Path);
        store.SetInt("after", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(m_dir.Path).GetInt("after"));
    }

    [Fact]
    public void A_store_folder_that_leads_out_of_itself_through_a_link_is_refused()
    {
        if (OperatingSystem.IsWindows()) return; // links need a Unix file system here
        // Lies inside the canary folder, so it must be gone again before Dispose counts the
        // entries there.
        var outside = Path.Combine(m_canary, "elsewhere");
        Directory.CreateDirectory(outside);
        try
        {
            Directory.CreateSymbolicLink(m_dir.File("link"), outside);
            // By name the path is inside the store folder, but its middle part is a link that
            // leads out. Both calls get the folder as the boundary and must throw before creating
            // anything, which the empty listing below confirms.
            Assert.Throws<IOException>(() => OwnerOnly.CreateNew(Path.Combine(m_dir.Path, "link", "file"), m_dir.Path).Dispose());
            Assert.Throws<IOException>(() => OwnerOnly.AppendText(Path.Combine(m_dir.Path, "link", "log"), "x", m_dir.Path));
            Assert.Empty(Directory.GetFileSystemEntries(outside));
        }
        finally
        {
            // Removes the link itself, not the folder it points to. The delete after it is not
            // recursive, so it throws if anything was left in there.
            File.Delete(m_dir.File("link"));
            Directory.Delete(outside);
        }
    }

    [Fact]
    public void An_open_file_reached_through_a_link_is_told_from_the_file_named()
    {
        if (!OperatingSystem.IsLinux()) return; // the kernel names open files under /proc here
        var own = m_dir.File("own.log");
        File.WriteAllText(own, "");
        // Dispose rejects a file in this folder that others can read, and WriteAllText creates one
        // with the process's default mode.
        File.SetUnixFileMode(own, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.CreateSymbolicLink(m_dir.File("linked.log"), m_victim);
        // Both files are opened by the very name passed along, so only where the handle really
        // ended up can tell the two cases apart.
        using (var mine = File.OpenRead(own)) Assert.False(OwnerOnly.OpenedElsewhere(mine, own));
        using (var through = File.OpenRead(m_dir.File("linked.log"))) Assert.True(OwnerOnly.OpenedElsewhere(through, m_dir.File("linked.log")));
    }
}
