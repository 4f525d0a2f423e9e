using Engine;
using Engine.Android;
using TLCore.Events;
using TLCore.Utils.Desktop;

namespace TLCore.Utils;

/// <summary>
/// Turns the native side's application notices, sent to the object "AppDelegateLoudspeaker", into static events.
/// </summary>
public sealed class AppDelegateLoudspeaker : Component, INativeMessageReceiver
{
    public const string OBJECT_NAME = "AppDelegateLoudspeaker";
    public const string BROADCAST_CLASS = "com.ambrisko.apploudspeaker.Broadcast";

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

    static RegisteredForRemoteNotificationsHandler s_registeredForRemoteNotifications;
    static FailedToRegisterForRemoteNotificationsHandler s_failedToRegisterForRemoteNotifications;
    static ReceivedRemoteNotificationHandler s_receivedRemoteNotification;
    static ReceivedLocalNotificationHandler s_receivedLocalNotification;
    static OpenURLHandler s_openURL;
    static ReceivedMemoryWarningHandler s_receivedMemoryWarning;
    static SignificantTimeChangeHandler s_significantTimeChange;
    static WillChangeStatusBarFrameHandler s_willChangeStatusBarFrame;
    static WillChangeStatusBarOrientationHandler s_willChangeStatusBarOrientation;
    static ApplicationDidFinishLaunchingHandler s_applicationDidFinishLaunching;
    static ApplicationDidBecomeActiveHandler s_applicationDidBecomeActive;
    static ApplicationWillResignActiveHandler s_applicationWillResignActive;
    static ApplicationWillTerminateHandler s_applicationWillTerminate;
    static ApplicationReadyToRecieveMessagesHandler s_applicationReadyToRecieveMessages;

    public static event RegisteredForRemoteNotificationsHandler RegisteredForRemoteNotifications { add => EventField.Add(ref s_registeredForRemoteNotifications, value); remove => EventField.Remove(ref s_registeredForRemoteNotifications, value); }
    public static event FailedToRegisterForRemoteNotificationsHandler FailedToRegisterForRemoteNotifications { add => EventField.Add(ref s_failedToRegisterForRemoteNotifications, value); remove => EventField.Remove(ref s_failedToRegisterForRemoteNotifications, value); }
    public static event ReceivedRemoteNotificationHandler ReceivedRemoteNotification { add => EventField.Add(ref s_receivedRemoteNotification, value); remove => EventField.Remove(ref s_receivedRemoteNotification, value); }
    public static event ReceivedLocalNotificationHandler ReceivedLocalNotification { add => EventField.Add(ref s_receivedLocalNotification, value); remove => EventField.Remove(ref s_receivedLocalNotification, value); }
    public static event OpenURLHandler OpenURL { add => EventField.Add(ref s_openURL, value); remove => EventField.Remove(ref s_openURL, value); }
    public static event ReceivedMemoryWarningHandler ReceivedMemoryWarning { add => EventField.Add(ref s_receivedMemoryWarning, value); remove => EventField.Remove(ref s_receivedMemoryWarning, value); }
    public static event SignificantTimeChangeHandler SignificantTimeChange { add => EventField.Add(ref s_significantTimeChange, value); remove => EventField.Remove(ref s_significantTimeChange, value); }
    public static event WillChangeStatusBarFrameHandler WillChangeStatusBarFrame { add => EventField.Add(ref s_willChangeStatusBarFrame, value); remove => EventField.Remove(ref s_willChangeStatusBarFrame, value); }
    public static event WillChangeStatusBarOrientationHandler WillChangeStatusBarOrientation { add => EventField.Add(ref s_willChangeStatusBarOrientation, value); remove => EventField.Remove(ref s_willChangeStatusBarOrientation, value); }
    public static event ApplicationDidFinishLaunchingHandler ApplicationDidFinishLaunching { add => EventField.Add(ref s_applicationDidFinishLaunching, value); remove => EventField.Remove(ref s_applicationDidFinishLaunching, value); }
    public static event ApplicationDidBecomeActiveHandler ApplicationDidBecomeActive { add => EventField.Add(ref s_applicationDidBecomeActive, value); remove => EventField.Remove(ref s_applicationDidBecomeActive, value); }
    public static event ApplicationWillResignActiveHandler ApplicationWillResignActive { add => EventField.Add(ref s_applicationWillResignActive, value); remove => EventField.Remove(ref s_applicationWillResignActive, value); }
    public static event ApplicationWillTerminateHandler ApplicationWillTerminate { add => EventField.Add(ref s_applicationWillTerminate, value); remove => EventField.Remove(ref s_applicationWillTerminate, value); }
    public static event ApplicationReadyToRecieveMessagesHandler ApplicationReadyToRecieveMessages { add => EventField.Add(ref s_applicationReadyToRecieveMessages, value); remove => EventField.Remove(ref s_applicationReadyToRecieveMessages, value); }

    static JavaClass s_androidCls;

    public static JavaClass AndroidCls => s_androidCls ??= new JavaClass(BROADCAST_CLASS);

    /// <summary>Raises the ready notice, then asks the native side to start sending its notices.</summary>
    public void SetReadyForMessages()
    {
        DesktopPlugins.EnsureRegistered();
        SendReadyToRecieveMessagesEvent();
        AndroidCls.CallStatic("Start");
    }

    public static void SendReadyToRecieveMessagesEvent() => Volatile.Read(ref s_applicationReadyToRecieveMessages)?.Invoke();

    public void OnNativeMessage(string method, string argument)
    {
        switch (method)
        {
            case "_BroadcastUIApplicationDidRegisterForRemoteNotificationsNotification": Volatile.Read(ref s_registeredForRemoteNotifications)?.Invoke(argument); break;
            case "_BroadcastUIApplicationDidFailToRegisterForRemoteNotificationsNotification": Volatile.Read(ref s_failedToRegisterForRemoteNotifications)?.Invoke(); break;
            case "_BroadcastUIApplicationDidReceiveRemoteNotificationNotification": Volatile.Read(ref s_receivedRemoteNotification)?.Invoke(argument); break;
            case "_BroadcastUIApplicationDidReceiveLocalNotificationNotification": Volatile.Read(ref s_receivedLocalNotification)?.Invoke(); break;
            case "_BroadcastUIApplicationDidOpenURL": Volatile.Read(ref s_openURL)?.Invoke(argument); break;
            case "_BroadcastUIApplicationDidReceiveMemoryWarningNotification": Volatile.Read(ref s_receivedMemoryWarning)?.Invoke(); break;
            case "_BroadcastUIApplicationSignificantTimeChangeNotification": Volatile.Read(ref s_significantTimeChange)?.Invoke(); break;
            case "_BroadcastUIApplicationWillChangeStatusBarFrameNotification": Volatile.Read(ref s_willChangeStatusBarFrame)?.Invoke(); break;
            case "_BroadcastUIApplicationWillChangeStatusBarOrientationNotification": Volatile.Read(ref s_willChangeStatusBarOrientation)?.Invoke(); break;
            case "_BroadcastUIApplicationDidFinishLaunchingNotification": Volatile.Read(ref s_applicationDidFinishLaunching)?.Invoke(); break;
            case "_BroadcastUIApplicationDidBecomeActiveNotification": Volatile.Read(ref s_applicationDidBecomeActive)?.Invoke(); break;
            case "_BroadcastUIApplicationWillResignActiveNotification": Volatile.Read(ref s_applicationWillResignActive)?.Invoke(); break;
            case "_BroadcastUIApplicationWillTerminateNotification": Volatile.Read(ref s_applicationWillTerminate)?.Invoke(); break;
            default: Log.Warning($"Application notices: unknown native message '{method}'."); break;
        }
    }

    internal static void Reset()
    {
        s_androidCls = null;
        s_registeredForRemoteNotifications = null;
        s_failedToRegisterForRemoteNotifications = null;
        s_receivedRemoteNotification = null;
        s_receivedLocalNotification = null;
        s_openURL = null;
        s_receivedMemoryWarning = null;
        s_significantTimeChange = null;
        s_willChangeStatusBarFrame = null;
        s_willChangeStatusBarOrientation = null;
        s_applicationDidFinishLaunching = null;
        s_applicationDidBecomeActive = null;
        s_applicationWillResignActive = null;
        s_applicationWillTerminate = null;
        s_applicationReadyToRecieveMessages = null;
    }
}
