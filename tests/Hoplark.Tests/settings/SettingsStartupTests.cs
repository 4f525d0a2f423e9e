/*
 * Checks how the game settings reach the static facade, on a loop that each test starts for itself
 * and disposes afterwards. One test loads the startup scene and reads the settings through the
 * facade and through its manager. The other starts with no manager, activates a Bootstrap by hand
 * and then moves the clock across a loss of focus.
 */
using Engine;
using Hoplark.Tests.Foundation;
using TLCore;

namespace Hoplark.Tests.Settings;

public sealed class SettingsStartupTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Start_up_hands_the_facade_a_manager_holding_the_built_in_document()
    {
        StartupScene.Register(m_host.Loop);
        m_host.Loop.Scenes.Load(StartupScene.NAME);
        m_host.Loop.Step(5);

        var settings = Zozidovi.GameSettings.GetGameSettings();
        Assert.Same(Zozidovi.GameSettings.GetGameSettingsManager().GetGameSettings(), settings);
        Assert.Equal("settings", settings.objectID);
        Assert.Equal(new[] { "IronSource" }, settings.adPlacementProviderWaterfall.reward);
        Assert.NotNull(settings.upgradeSettings.jetpack.cost);
    }

    [Fact]
    public void Without_a_manager_the_facade_answers_none_and_the_paused_time_reaches_the_manager()
    {
        Assert.Null(Zozidovi.GameSettings?.GetGameSettings());

        var obj = new SceneObject("Bootstrap");
        obj.SetActive(false);
        obj.AddComponent<Bootstrap>();
        obj.SetActive(true);
        Assert.Equal("default", Zozidovi.GameSettings.GetGameSettings().abGroup);   // no asset: the constructor defaults
        // The clock is set before each focus change, so the pause measures 1,004,000 - 1,000,000 =
        // 4000, in the clock's own units.
        m_host.Now = 1_000_000;
        m_host.Loop.NotifyFocus(false);
        m_host.Now = 1_004_000;
        m_host.Loop.NotifyFocus(true);
        Assert.Equal(4000L, Zozidovi.GameSettings.GetGameSettingsManager().TotalTimeInPause);
    }
}
