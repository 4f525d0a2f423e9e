/*
 * Checks how DataFolder picks its root, from a given path or else a per-user default, and that the
 * folders it hands out exist, differ and are closed to other users.
 */
using Engine.Storage;

namespace Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void The_environment_variable_chooses_the_folder_else_the_per_user_folder()
    {
        Assert.Equal(Path.GetFullPath(m_dir.Path), DataFolder.DefaultRoot(m_dir.Path));
        // A blank value counts as not set, so the fallback is used.
        var fallback = DataFolder.DefaultRoot("  ");
        Assert.Equal("Hoplark", Path.GetFileName(fallback));
        Assert.True(Path.IsPathRooted(fallback));
    }

    [Fact]
    public void Sub_folders_are_created_for_their_owner_only()
    {
        // The root lies one level below the temporary folder, so its mode is the one DataFolder
        // gives it.
        var folder = new DataFolder(Path.Combine(m_dir.Path, "root"));
        var persistent = folder.PersistentDataPath;
        var cache = folder.TemporaryCachePath;
        Assert.NotEqual(persistent, cache);
        Assert.True(Directory.Exists(persistent));
        Assert.True(Directory.Exists(cache));
        Assert.StartsWith(folder.Root, persistent);
        // Windows has no Unix file modes, and GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows()) return;
        foreach (var path in new[] { folder.Root, persistent, cache })
            Assert.Equal(OwnerOnly.FolderMode, File.GetUnixFileMode(path));
    }
}
