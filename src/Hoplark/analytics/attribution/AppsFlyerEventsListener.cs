/*
 * Bridges the attribution SDK's callbacks to static events, so subscribers need no reference to
 * the scene object. Initialise builds that object once, attaches the SDK component and subscribes
 * to the SDK's request response; destruction undoes the subscription. Other classes pass Instance
 * to the SDK as the callback target, so Initialise has to run before they do.
 */
using Engine;
using Vendors.Attribution;

namespace TLAttribution.Attribution;

/// <summary>
/// The attribution SDK's callback object, on a scene object that outlives scene loads beside the
/// SDK's own component; it re-announces each SDK callback as a static event.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed class AppsFlyerEventsListener : Component, IAttributionConversionData
{
    public const string OBJECT_NAME = "AppsFlyerConversionDataListener";

    static AppsFlyerEventsListener s_instance;

    public static event EventHandler OnAppsFlyerStartedEvent;
    public static event Action<string> OnConversionDataSuccessEvent;
    public static event Action<string> OnConversionDataFailEvent;
    public static event Action<string> OnAppOpenAttributionSuccessEvent;
    public static event Action<string> OnAppOpenAttributionFailEvent;
    /// <summary>
    /// AppsFlyerCrossPromoManager settles a pending click through this event. Being static, it
    /// holds its subscribers until they leave or Reset runs.
    /// </summary>
    public static event Action<string> OnOpenStoreLinkGenerated;

    AttributionSdk m_sdk;

    public static AppsFlyerEventsListener Instance => s_instance;

    public static void Initialise()
    {
        // Repeated calls do nothing while the object lives; one that has been destroyed is
        // replaced.
        if (s_instance != null && !s_instance.IsDestroyed) return;
        var obj = new SceneObject(OBJECT_NAME);
        var listener = obj.AddComponent<AppsFlyerEventsListener>();
        var sdk = AttributionSdk.Current;
        // The SDK component gets the same SDK instance that the listener subscribes to below.
        obj.AddComponent<AttributionSdkBehaviour>().Sdk = sdk;
        obj.KeepAcrossLoads();
        s_instance = listener;
        listener.StartListening(sdk);
    }

    void StartListening(AttributionSdk sdk)
    {
        m_sdk = sdk;
        m_sdk.RequestResponse += AppsFlyerStarted;
    }

    protected override void OnDestroyed()
    {
        // Unsubscribes from the SDK remembered at the start, not from the current one, which may
        // have changed since.
        if (m_sdk != null) m_sdk.RequestResponse -= AppsFlyerStarted;
        m_sdk = null;
        // Clears the reference just when it is still this object, so the late end of an old
        // listener does not drop its successor.
        if (s_instance == this) s_instance = null;
    }

    public void AppsFlyerStarted(object sender, EventArgs e) => OnAppsFlyerStartedEvent?.Invoke(sender, e);

    public void onConversionDataSuccess(string conversionData) => OnConversionDataSuccessEvent?.Invoke(conversionData);
    public void onConversionDataFail(string error) => OnConversionDataFailEvent?.Invoke(error);
    public void onAppOpenAttribution(string attributionData) => OnAppOpenAttributionSuccessEvent?.Invoke(attributionData);
    public void onAppOpenAttributionFailure(string error) => OnAppOpenAttributionFailEvent?.Invoke(error);
    /// <summary>
    /// Invite links are not announced; the two empty methods are there because the interface
    /// requires them.
    /// </summary>
    public void onInviteLinkGenerated(string link) { }
    public void onInviteLinkGeneratedFailure(string error) { }
    public void onOpenStoreLinkGenerated(string link) => OnOpenStoreLinkGenerated?.Invoke(link);

    /// <summary>
    /// Forgets the instance, so the next Initialise builds a new one, and drops all subscribers.
    /// Those that subscribe in their constructor, such as AppsFlyerCrossPromoManager, hear nothing
    /// more unless created again.
    /// </summary>
    internal static void Reset()
    {
        s_instance = null;
        OnAppsFlyerStartedEvent = null;
        OnConversionDataSuccessEvent = null;
        OnConversionDataFailEvent = null;
        OnAppOpenAttributionSuccessEvent = null;
        OnAppOpenAttributionFailEvent = null;
        OnOpenStoreLinkGenerated = null;
    }
}
