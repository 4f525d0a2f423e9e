/*
 * Checks the static facade through which game code reaches the services: unset before start-up, a
 * core access that forwards to the save manager, and quiet defaults when there is no save manager.
 * Each test initialises just the part it needs, inside a fresh TestHost because the facade's state
 * is static. The first core initialise wins, so a test must pass the right managers the first
 * time.
 */
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;

namespace Hoplark.Tests.Foundation;

public class FacadeTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Before_start_up_every_access_is_unset()
    {
        Assert.Null(Zozidovi.Core);
        Assert.Null(Zozidovi.Ads);
        Assert.Null(Zozidovi.Analytics);
        Assert.Null(Zozidovi.Server);
        Assert.Same(Zozidovi.Instance, Zozidovi.Instance);
    }

    /// <summary>
    /// The facade takes key, value, sub-key, while the save manager takes key, sub-key, default. A
    /// value written through one is read through the other to prove that the arguments are
    /// reordered.
    /// </summary>
    [Fact]
    public void Core_moves_the_sub_key_to_second_place()
    {
        var save = new SaveDataManager();
        save.Initialise(null);
        Zozidovi.InitialiseCoreZozidovi(save, null);
        Zozidovi.Core.SetInt("agreed_", 3, "y");
        Assert.Equal(3, save.GetInt("agreed_", "y", 0));
        // Nothing was stored under sub-key "z", so the default 5 comes back. A facade that dropped
        // the sub-key would return the 3 written under "y".
        Assert.Equal(5, Zozidovi.Core.GetInt("agreed_", 5, "z"));
        Zozidovi.Core.SetList("original_install_version", new List<string> { "a" });
        Assert.Equal(new[] { "a" }, Zozidovi.Core.GetList<string>("original_install_version"));
    }

    [Fact]
    public void Without_a_save_manager_reads_give_defaults_and_collections_are_new_and_empty()
    {
        Zozidovi.InitialiseCoreZozidovi(null, null);
        var core = Zozidovi.Core;
        Assert.Equal(5, core.GetInt("stats_boot_count", 5, "y"));
        Assert.Equal("d", core.GetString("x", "d"));
        Assert.NotNull(core.GetList<int>("x"));
        Assert.Empty(core.GetDictionary<string, int>("x"));
        // Each read makes its own list, so a caller that fills the one it got cannot change what
        // the next caller sees.
        Assert.NotSame(core.GetList<int>("x"), core.GetList<int>("x"));
        // Writing and saving have nothing to act on here. The check is that neither call throws.
        core.SetInt("x", 1);
        core.SaveBucketData();
        Assert.False(core.GetMouseButtonDown(0));
        Assert.False(core.GetMouseButton(0));
        Assert.Null(core.GetUseStats());
    }

    [Fact]
    public void A_second_core_initialise_leaves_the_first_access_in_place()
    {
        var first = new UseStatsManager();
        Zozidovi.InitialiseCoreZozidovi(null, first);
        var access = Zozidovi.Core;
        // The later stats manager is ignored along with the call: both the access object and the
        // manager inside it remain the first ones.
        Zozidovi.InitialiseCoreZozidovi(null, new UseStatsManager());
        Assert.Same(access, Zozidovi.Core);
        Assert.Same(first, Zozidovi.Core.GetUseStats());
    }

    [Fact]
    public void The_waterfall_status_is_always_a_new_empty_table()
    {
        var ads = new Zozidovi.AdsAccess();
        Assert.Empty(ads.GetWaterfallStatus());
        Assert.NotSame(ads.GetWaterfallStatus(), ads.GetWaterfallStatus());
        Assert.False(ads.CanShowInterstitialAd("before_money_earned"));
        // With no ad to show, the callback is not invoked, so a caller cannot depend on it to
        // continue its own flow.
        bool called = false;
        ads.ShowInterstitialAd("before_money_earned", () => called = true);
        Assert.False(called);
    }

    [Fact]
    public void The_progress_access_starts_at_level_and_stage_0_without_save_data()
    {
        var game = new Zozidovi.GameCoreAccess();
        Assert.Equal(0, game.ProgressManager.GetCurrentLevel());
        Assert.Equal(0, game.ProgressManager.GetCurrentStage());
        // Completing a stage without save data reports false instead of throwing.
        Assert.False(game.ProgressManager.CompleteStage(0));
    }
}
