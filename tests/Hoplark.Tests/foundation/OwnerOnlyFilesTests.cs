/*
 * Runs the two writers, the crash reporter's log and the advertising id plug-in, over files that
 * are either absent or already readable by group and others, then reads the Unix modes back. Both
 * starting points must end in the same mode, so the writers have to narrow existing files as well
 * as create new ones correctly.
 */
using TLCore.Firebase;
using TLCore.Utils.Desktop;
using Vendors.CrashReporter;

namespace Hoplark.Tests.Foundation;

/// <summary>The crash log and the kept advertising id are their owner's alone, like every file of the data folder.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class OwnerOnlyFilesTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [SkippableTheory]
    [InlineData(false)] // made here
    [InlineData(true)]  // left readable by others by an older build
    public void The_crash_log_and_the_advertising_id_file_are_owner_only(bool leftReadable)
    {
        // The platform attribute on the class informs only the analyser; this skip is what stops
        // the test on Windows at run time.
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only.");
        string log = Path.Combine(m_host.DataFolder, CrashReporter.FileName);
        string id = Path.Combine(Engine.Storage.DataFolder.Current.PersistentDataPath, AdvertisingIdPlugin.FILE_NAME);
        if (leftReadable)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(id)!);
            File.WriteAllText(log, "old line\n");
            File.WriteAllText(id, Guid.NewGuid().ToString());
            // The mode is widened explicitly, because the mode of a newly written file depends on
            // the umask of the machine.
            foreach (var f in new[] { log, id }) File.SetUnixFileMode(f, OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        FirebaseManager.Init("p");
        FirebaseManager.LogMessage("a breadcrumb");
        AdvertisingIdPlugin.ReadOrMakeId();

        // Compared for equality, so one extra permission bit is enough to fail.
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(log));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(id));
        // Shows that the log is still written to, and not merely restricted.
        Assert.Contains("a breadcrumb", File.ReadAllText(log));
    }
}
