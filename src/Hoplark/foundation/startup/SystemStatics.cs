/*
 * Puts the SDK's static state back to its starting values by calling each owner's own reset, or by
 * assigning null where the static is a plain value or callback. A type that gains static state
 * needs a call in ResetAll, or its values carry over from one test to the next.
 */
using TLAnalytics.Analytics;
using TLCore.Debugging;
using TLCore.Events;
using TLCore.Firebase;
using TLCore.UI;
using TLCore.Utils;
using TLDebug.Performance;
using TLGameCore.Events;
using TLGameSettings.GameSettings;

namespace TLCore;

/// <summary>
/// The system's design is static (the facade, the event hubs, the singletons, the start-up instance);
/// this clears every such static so that a test host starts from a fresh process's state.
/// </summary>
internal static class SystemStatics
{
    public static void ResetAll()
    {
        // With the instance forgotten, the next Bootstrap to wake builds the services instead of
        // destroying itself.
        Bootstrap.Reset();
        Zozidovi.Reset();
        MonoSingletonStatics.ResetAll();
        CoreEvents.Reset();
        UIEvents.Reset();
        GameCoreEvents.Reset();
        PerformanceEvents.Reset();
        FirebaseManager.Reset();
        Debugger.Reset();
        VendorID.Reset();
        SessionIds.Reset();
        OpenSchema.ResetJoinKeys();
        // Zeroes the count and empties the list of open pop-ups without sending any closed events.
        PopUpBase.ResetCount();
        PauseTimeScale.Reset();
        GameSettingsEvents.Reset();
        GameStatics.ResetAll();
        StartupServiceStatics.ResetAll();
        TLServer.Server.ServerEvents.Reset();
        // Passing null takes out the callback set earlier.
        TLServer.Requests.PlayersRequest.SetNewUserCreatedServerCallback(null);
        TLServer.Server.ClientABTestSystem.Reset();
        TLAds.Ads.AdsStatics.ResetAll();
        TLMarket.Events.MarketEvents.Reset();
        TLGDPR.GDPR.GDPREvents.Reset();
        Vendors.Notifications.LocalNotificationService.Default = null;
        Vendors.StoreReview.ReviewStore.Reset();
        TLCore.Native.Huq.Desktop.HandsetRecorderPlugin.Reset();
        TLAttribution.Attribution.AttributionStatics.ResetAll();
        WebImage.Reset();
        TLCore.WebResources.WebResourcesManager.ResetStatics();
        TLCrossPromotion.CrossPromotionManager.ResetStatics();
        TLGameplay.KitStatics.ResetAll();
    }
}
