/*
 * Runs the real start-up scene instead of the host's shortened boot, to show that attribution is
 * wired in from first launch to level event. The SDK must be made current before the scene loads,
 * since start-up uses it.
 */
using Hoplark.Tests.Foundation;
using TLAttribution.Attribution;
using TLCore;
using TLGameCore.Events;
using Vendors.Attribution;

namespace Hoplark.Tests.Attribution;

public sealed class AttributionStartupTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_real_start_up_starts_the_SDK_on_a_first_launch_and_a_completed_level_reaches_it()
    {
        var sdk = AttributionSdk.Current = new AttributionSdk();
        StartupScene.Register(m_host.Loop);
        m_host.Loop.Scenes.Load(StartupScene.NAME);
        m_host.Loop.Step(5);

        var manager = Zozidovi.Attribution.GetAttributionManager();
        Assert.True(sdk.IsStarted);
        Assert.NotNull(((AppsFlyerProvider)manager.Provider).EventsManager);

        // The built-in settings switch the level event on.
        GameCoreEvents.SendLevelCompletedEvent();
        Assert.Single(sdk.SentEvents, e => e.Name == AppsFlyerEventsManager.LEVEL_ACHIEVED_EVENT);

        // Losing and regaining focus must not be taken for a reason to stop the SDK.
        m_host.Loop.NotifyFocus(false);
        m_host.Loop.NotifyFocus(true);
        Assert.False(sdk.IsStopped);
    }
}
