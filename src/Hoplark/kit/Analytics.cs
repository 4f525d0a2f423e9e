using Engine;
using TLCore;
using TLCore.Firebase;
using TLCore.Utils;
using Vendors.CrashReporter;
using Vendors.GameAnalytics;
using Vendors.Social;

namespace TLGameplay;

/// <summary>
/// Starts the outside SDKs from the first scene: caps the frame rate at 60, starts the social SDK (with
/// app activation), the game-analytics SDK and the crash reporter, whose readiness check answers on a
/// worker thread and whose continuation runs back on the main thread.
/// </summary>
public sealed class Analytics : BaseBehaviour
{
    public const int TARGET_FRAME_RATE = 60;

    protected override void OnWake()
    {
        Time.TargetFrameRate = TARGET_FRAME_RATE;
        SocialSdk.Init(() =>
        {
            if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        });
    }

    protected override void OnStart()
    {
        GameAnalyticsSdk.Initialize();
        var loop = SceneObject.Loop;
        CrashReporter.Default.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            // The player id and the crash-report bridge belong to the main thread.
            loop.Dispatcher.Post(() => OnDependencyCheck(status));
        }, TaskScheduler.Default);
    }

    static void OnDependencyCheck(DependencyStatus status)
    {
        if (status == DependencyStatus.Available) FirebaseManager.Init(Zozidovi.Server?.GetPlayerID());
        else Log.Error($"Analytics: the crash reporter is not available ({status}); crash reports stay off.");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && SocialSdk.IsInitialized) SocialSdk.ActivateApp();
    }
}
