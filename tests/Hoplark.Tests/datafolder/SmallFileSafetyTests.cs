/*
 * Checks how the crash-report log and the stored advertising id behave when their file is already
 * there as a link or with too wide a mode. Each test plants the file in the host's data folder,
 * runs the real writer or reader and inspects the result. Dispose then checks the canary's files
 * and the data folder while both still exist.
 */
using Engine.Storage;
using Hoplark.Tests.Foundation;
using TLCore.Utils.Desktop;
using Vendors.CrashReporter;

namespace Hoplark.Tests.DataFolderSafety;

/// <summary>The crash-report log and the kept advertising id: appended and read only as files of their own, within bounds.</summary>
public sealed class SmallFileSafetyTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();
    readonly Canary m_canary;

    public SmallFileSafetyTests() => m_canary = new Canary(m_host.DataFolder);

    public void Dispose()
    {
        m_canary.AssertUntouchedAndOwnerOnly(m_host.DataFolder);
        m_canary.Dispose();
        m_host.Dispose();
    }

    [SkippableFact]
    public void The_crash_report_log_replaces_a_planted_link_rather_than_appending_through_it()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need a Unix file system here.");
        var victim = m_canary.File("victim.log", "keep me");
        var reporter = new CrashReporter(m_host.DataFolder);
        // The link is planted before collection is enabled, so it is in place whichever call first
        // opens the log.
        File.CreateSymbolicLink(reporter.LogPath, victim);
        reporter.SetCollectionEnabled(true);
        reporter.Log("a breadcrumb");
        Assert.False(OwnerOnly.IsLink(reporter.LogPath));
        Assert.Contains("a breadcrumb", File.ReadAllText(reporter.LogPath));
    }

    [Fact]
    public void An_old_crash_report_log_readable_by_others_is_narrowed_through_its_own_handle()
    {
        if (OperatingSystem.IsWindows()) return; // file modes need a Unix file system
        var reporter = new CrashReporter(m_host.DataFolder);
        File.WriteAllText(reporter.LogPath, "old\n");
        // Mode 0644 lets group and others read; after one more log line the file must be back at
        // 0600.
        File.SetUnixFileMode(reporter.LogPath, (UnixFileMode)0b110_100_100);
        reporter.SetCollectionEnabled(true);
        reporter.Log("new");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(reporter.LogPath));
    }

    [SkippableTheory]
    [InlineData("/dev/zero")]
    [InlineData("victim")]
    public void A_kept_advertising_id_that_is_a_link_is_read_within_bounds_and_replaced(string target)
    {
        Skip.If(OperatingSystem.IsWindows() || (target.StartsWith('/') && !File.Exists(target)), "Needs Unix links and the device.");
        var file = Path.Combine(DataFolder.Current.PersistentDataPath, AdvertisingIdPlugin.FILE_NAME);
        // /dev/zero has no end, so an unbounded read of it would not return, while the victim is a
        // short text that is no id.
        var victim = target.StartsWith('/') ? target : m_canary.File("victim-id", "not an id, keep me");
        File.CreateSymbolicLink(file, victim);
        var id = AdvertisingIdPlugin.ReadOrMakeId();
        Assert.True(Guid.TryParse(id, out _));
        Assert.False(OwnerOnly.IsLink(file));
        // A second call returning the same id shows that the first one stored it in the file that
        // replaced the link.
        Assert.Equal(id, AdvertisingIdPlugin.ReadOrMakeId());
    }
}
