/*
 * Relays messages from the Java bridge to static C# events, so listeners can subscribe without
 * holding the component. SetReadyForMessages registers the desktop plug-ins, raises the ready
 * event and then calls Start on the bridge class; the notices come back by name through
 * OnNativeMessage, which picks the event to raise. The events and the cached Java class are
 * static, so they outlive the component until Reset clears them. Subscribe before
 * SetReadyForMessages or inside the ready event, because a notice that finds no listener is
 * dropped, not kept.
 */
using Engine;
using Engine.Android;
using TLCore.Events;
using TLCore.Utils.Desktop;

namespace TLCore.Utils;

/// <summary>
/// Turns the native side's application notices, sent to the object "AppDelegateLoudspeaker", into static events.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed class AppDelegateLoudspeaker : Component, INativeMessageReceiver
{
    /// <summary>
    /// Messages are addressed by this name, and DesktopBroadcaster sends to the same constant, so
    /// the scene object carrying this component must bear it.
    /// </summary>
    public const string OBJECT_NAME = "AppDelegateLoudspeaker";
    /// <summary>
    /// DesktopPlugins registers the handler under this name and AndroidCls looks it up by the same
    /// name, so the two must stay equal.
    /// </summary>
    public const string BROADCAST_CLASS = "com.ambrisko.apploudspeaker.Broadcast";

    /// <summary>
    /// The delegates with a string parameter receive the native argument as it came, unparsed; the
    /// others drop it.
    /// </summary>
    public delegate void RegisteredForRemoteNotificationsHandler(string token);
    public delegate void FailedToRegisterForRemoteNotificationsHandler();
    public delegate void ReceivedRemoteNotificationHandler(string payload);
    public delegate void ReceivedLocalNotificationHandler();
    public delegate void OpenURLHandler(string url);
    public delegate void ReceivedMemoryWarningHandler();
    public delegate void SignificantTimeChangeHandler();
    public delegate void WillChangeStatusBarFrameHandler();
    public delegate void WillChangeStatusBarOrientationHandler();
    public delegate void ApplicationDidFinishLaunchingHandler();
    public delegate void ApplicationDidBecomeActiveHandler();
    public delegate void ApplicationWillResignActiveHandler();
    public delegate void ApplicationWillTerminateHandler();
    public delegate void ApplicationReadyToRecieveMessagesHandler();

    public static event RegisteredForRemoteNotificationsHandler RegisteredForRemoteNotifications;
    public static event FailedToRegisterForRemoteNotificationsHandler FailedToRegisterForRemoteNotifications;
    public static event ReceivedRemoteNotificationHandler ReceivedRemoteNotification;
    public static event ReceivedLocalNotificationHandler ReceivedLocalNotification;
    public static event OpenURLHandler OpenURL;
    public static event ReceivedMemoryWarningHandler ReceivedMemoryWarning;
    public static event SignificantTimeChangeHandler SignificantTimeChange;
    public static event WillChangeStatusBarFrameHandler WillChangeStatusBarFrame;
    public static event WillChangeStatusBarOrientationHandler WillChangeStatusBarOrientation;
    public static event ApplicationDidFinishLaunchingHandler ApplicationDidFinishLaunching;
    public static event ApplicationDidBecomeActiveHandler ApplicationDidBecomeActive;
    public static event ApplicationWillResignActiveHandler ApplicationWillResignActive;
    public static event ApplicationWillTerminateHandler ApplicationWillTerminate;
    /// <summary>
    /// Raised from this side through SendReadyToRecieveMessagesEvent, not by a native message, so
    /// it has no case in OnNativeMessage.
    /// </summary>
    public static event ApplicationReadyToRecieveMessagesHandler ApplicationReadyToRecieveMessages;

    static JavaClass s_androidCls;

    public static JavaClass AndroidCls => s_androidCls ??= new JavaClass(BROADCAST_CLASS);

    /// <summary>Raises the ready notice, then asks the native side to start sending its notices.</summary>
    public void SetReadyForMessages()
    {
        // Comes first because the Start call below is answered by the handler registered here. A
        // class that already has a handler keeps it, so calling again is harmless.
        DesktopPlugins.EnsureRegistered();
        // Raised before Start so that listeners can still subscribe in time for the first notices.
        // If one throws, Start is not called.
        SendReadyToRecieveMessagesEvent();
        // On the desktop this reaches DesktopBroadcaster.Ensure, which queues the finish-launching
        // notice when it makes a broadcaster and does nothing while one already lives in the
        // current loop.
        AndroidCls.CallStatic("Start");
    }

    /// <summary>
    /// The field is read once, so the null test and the call see the same listener list even if
    /// another thread unsubscribes in between.
    /// </summary>
    public static void SendReadyToRecieveMessagesEvent() => Volatile.Read(ref ApplicationReadyToRecieveMessages)?.Invoke();

    /// <summary>
    /// Names must match a case exactly, including letter case. When the window loses focus, for
    /// example, "_BroadcastUIApplicationWillResignActiveNotification" arrives with an empty
    /// argument and only ApplicationWillResignActive is raised.
    /// </summary>
    public void OnNativeMessage(string method, string argument)
    {
        switch (method)
        {
            case "_BroadcastUIApplicationDidRegisterForRemoteNotificationsNotification": Volatile.Read(ref RegisteredForRemoteNotifications)?.Invoke(argument); break;
            case "_BroadcastUIApplicationDidFailToRegisterForRemoteNotificationsNotification": Volatile.Read(ref FailedToRegisterForRemoteNotifications)?.Invoke(); break;
            case "_BroadcastUIApplicationDidReceiveRemoteNotificationNotification": Volatile.Read(ref ReceivedRemoteNotification)?.Invoke(argument); break;
            case "_BroadcastUIApplicationDidReceiveLocalNotificationNotification": Volatile.Read(ref ReceivedLocalNotification)?.Invoke(); break;
            case "_BroadcastUIApplicationDidOpenURL": Volatile.Read(ref OpenURL)?.Invoke(argument); break;
            case "_BroadcastUIApplicationDidReceiveMemoryWarningNotification": Volatile.Read(ref ReceivedMemoryWarning)?.Invoke(); break;
            case "_BroadcastUIApplicationSignificantTimeChangeNotification": Volatile.Read(ref SignificantTimeChange)?.Invoke(); break;
            case "_BroadcastUIApplicationWillChangeStatusBarFrameNotification": Volatile.Read(ref WillChangeStatusBarFrame)?.Invoke(); break;
            case "_BroadcastUIApplicationWillChangeStatusBarOrientationNotification": Volatile.Read(ref WillChangeStatusBarOrientation)?.Invoke(); break;
            case "_BroadcastUIApplicationDidFinishLaunchingNotification": Volatile.Read(ref ApplicationDidFinishLaunching)?.Invoke(); break;
            case "_BroadcastUIApplicationDidBecomeActiveNotification": Volatile.Read(ref ApplicationDidBecomeActive)?.Invoke(); break;
            case "_BroadcastUIApplicationWillResignActiveNotification": Volatile.Read(ref ApplicationWillResignActive)?.Invoke(); break;
            case "_BroadcastUIApplicationWillTerminateNotification": Volatile.Read(ref ApplicationWillTerminate)?.Invoke(); break;
            // An unmatched name is logged and ignored, so a new notice needs a case here as well
            // as its event and a line in Reset.
            default: Log.Warning($"Application notices: unknown native message '{method}'."); break;
        }
    }

    /// <summary>
    /// An event left out here would carry its listeners, and the objects they belong to, past the
    /// reset.
    /// </summary>
    internal static void Reset()
    {
        s_androidCls = null;
        RegisteredForRemoteNotifications = null;
        FailedToRegisterForRemoteNotifications = null;
        ReceivedRemoteNotification = null;
        ReceivedLocalNotification = null;
        OpenURL = null;
        ReceivedMemoryWarning = null;
        SignificantTimeChange = null;
        WillChangeStatusBarFrame = null;
        WillChangeStatusBarOrientation = null;
        ApplicationDidFinishLaunching = null;
        ApplicationDidBecomeActive = null;
        ApplicationWillResignActive = null;
        ApplicationWillTerminate = null;
        ApplicationReadyToRecieveMessages = null;
    }
}
