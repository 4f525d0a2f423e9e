/*
 * Follows what the crash reporting manager passes on to the reporter: custom keys, the user id,
 * breadcrumbs, exceptions and the log file. Init is the turning point: a pause state set earlier
 * is kept and written then, whereas a message logged earlier is lost. Tests call the manager's
 * static methods and read the results from the host's reporter, or from the log on disk.
 */
using TLCore;
using TLCore.Firebase;
using TLCore.SaveData;
using TLCore.Stats;
using TLGameCore.Events;
using Vendors.CrashReporter;

namespace Hoplark.Tests.Foundation;

public class FirebaseManagerTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    CrashReporter Reporter => m_host.CrashReporter;

    [Fact]
    public void A_pause_before_Init_is_written_when_Init_runs()
    {
        FirebaseManager.SetApplicationPaused(true);
        FirebaseManager.LogMessage("dropped");
        Assert.Empty(Reporter.CustomKeys);
        // Not even an empty log file may appear before Init.
        Assert.False(File.Exists(Reporter.LogPath));

        FirebaseManager.Init("player-7");
        Assert.Equal("True", Reporter.CustomKeys["app_in_background"]);
        Assert.Equal("player-7", Reporter.UserId);
        Assert.Equal("None", Reporter.CustomKeys["current_ad_type"]);
        Assert.Equal("{}", Reporter.CustomKeys["waterfall_status"]);
        Assert.Equal("0", Reporter.CustomKeys["level"]);
        // Shows that the early message was discarded, not held back and delivered by Init.
        Assert.Empty(Reporter.Breadcrumbs);
        // Guards the full set of start-up keys: one that is added or lost changes the count even
        // if no line above names it.
        Assert.Equal(9, Reporter.CustomKeys.Count);
    }

    [Fact]
    public void An_interstitial_start_and_finish_leave_the_ad_type_at_None_with_two_breadcrumbs()
    {
        FirebaseManager.Init("p");
        FirebaseManager.OnInterstitialAdStarted();
        // Checked between start and finish, since the finish call puts the key back to None and
        // would hide a start that never set it.
        Assert.Equal("Interstitial", Reporter.CustomKeys["current_ad_type"]);
        FirebaseManager.OnInterstitialAdFinished("unit-1");
        Assert.Equal("None", Reporter.CustomKeys["current_ad_type"]);
        Assert.Equal(new[] { "Interstitial Ad started.", "Interstitial ad finished for Ad unit unit-1" }, Reporter.Breadcrumbs);
    }

    [Fact]
    public void Level_completion_and_exceptions_reach_the_log_file()
    {
        FirebaseManager.Init("p");
        // The manager is not called directly here; the breadcrumb comes from its listening to the
        // game event. The text gives the current level less one, so level 0 is reported as -1.
        GameCoreEvents.SendLevelCompletedEvent();
        FirebaseManager.LogException(new InvalidOperationException("bad answer"));
        Assert.Equal(new[] { "User completed level -1" }, Reporter.Breadcrumbs);   // no progress manager yet: level 0
        Assert.Single(Reporter.Exceptions);
        var log = File.ReadAllText(Path.Combine(m_host.DataFolder, CrashReporter.FileName));
        Assert.Contains("log User completed level -1", log);
        Assert.Contains("non-fatal System.InvalidOperationException: bad answer", log);
        Assert.Contains("user p", log);
    }

    [Fact]
    public void The_device_id_is_the_saved_vendor_id()
    {
        var save = new SaveDataManager();
        save.Initialise(null);
        // The save manager must be in place before Init, because Init writes the device_id key and
        // the id behind it is kept in the save data. Reading the id again then gives the same
        // value instead of a new one.
        Zozidovi.InitialiseCoreZozidovi(save, new UseStatsManager());
        FirebaseManager.Init("p");
        var id = TLCore.Utils.VendorID.get;
        Assert.StartsWith("com.ambrisko.hoplark:", id);
        Assert.Equal(id, Reporter.CustomKeys["device_id"]);
        Assert.Equal(id, TLCore.Utils.VendorID.get);
        Assert.Equal(id, save.GetString("vendor_id", null, ""));
    }
}
