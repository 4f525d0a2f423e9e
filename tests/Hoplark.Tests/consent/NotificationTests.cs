/*
 * Exercises Android notifications and the start of the location data SDK against fake services.
 * xUnit makes a new instance for each case, so the constructor sets the clock and Dispose tears
 * down the world before the host. The notification tests mostly go through Boot, then raise pause
 * and resume by hand and read the outcome from the static Service. The location tests raise the
 * settings event, count plugin starts, and check the form of the key.
 */
using Engine.Android;
using Hoplark.Tests.Foundation;
using TLCore;
using TLCore.Huq;
using TLCore.Native.Huq;
using TLCore.Native.Huq.Desktop;
using TLCore.SaveData;
using TLCore.Utils;
using TLGameSettings.GameSettings;
using Vendors.Notifications;

namespace Hoplark.Tests.Consent;

public class NotificationTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();
    ConsentWorld m_world;

    public NotificationTests()
    {
        // Starts from a fixed instant in a zone two hours ahead of UTC with no daylight rules, so
        // fire times can be worked out exactly. LocalNow has the same two hours written in and
        // must change together with this zone.
        m_host.Now = 1_700_000_000_000;
        m_host.Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
    }

    public void Dispose()
    {
        // The world may be null, because the key-form test never builds one.
        m_world?.Dispose();
        m_host.Dispose();
    }

    static LocalNotificationService Service => LocalNotificationService.Default;
    DateTime LocalNow => TimeUtils.GetDateTimeFromEpochTime(m_host.Now).AddHours(2);

    /// <summary>
    /// The saved count and the notification that opened the app are put in place before the manager
    /// is built and initialised, because start-up depends on both. The cast below holds only while
    /// the manager's settings are the Android ones.
    /// </summary>
    AndroidPushNotification Boot(PushNotificationInfo[] infos, int savedCount = 0, ScheduledNotification openedFrom = null)
    {
        m_world = new ConsentWorld(m_host.Loop, new GameSettings { pushNotificationInfos = infos });
        m_world.Save.SetInt(BucketCore.PUSH_NOTIFICATION_COUNT, null, savedCount);
        if (openedFrom != null) Service.OpenAppFrom(openedFrom);
        var manager = new LocalPushNotificationManager();
        var notifier = (AndroidPushNotification)manager.Settings;
        notifier.Initialise();
        return notifier;
    }

    static PushNotificationInfo Info(long ms, string title, string message) => new() { timeInMilliSeconds = ms, title = title, message = message };

    [Fact]
    public void Start_registers_one_channel_and_clears_every_notification_left_from_before()
    {
        Boot(null);
        var channel = Assert.Single(Service.Channels);
        Assert.Equal(("Hoplark_Notification_1", "Hoplark_Notification_Channel", "Hoplark Android Push Notification", 3, 0),
            (channel.Id, channel.Name, channel.Description, channel.Importance, channel.LockScreenVisibility));
        Assert.False(channel.CanBypassDnd || channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
        Assert.Null(channel.VibrationPattern);
        Assert.Equal(1, Service.CancelAllCount);
    }

    [Fact]
    public void Pausing_schedules_every_settings_reminder_with_its_texts_and_resuming_cancels_them()
    {
        // One hour and 24 hours in milliseconds. Delays count from the pause in local time, so the
        // fire times are LocalNow plus 1 and plus 24 hours. Titles and messages are keys,
        // localised before scheduling.
        var notifier = Boot(new[] { Info(3_600_000, "PushMessage.Title1", "PushMessage.Body1"), Info(86_400_000, "PushMessage.Title2", "PushMessage.Body2") });
        notifier.DoOnApplicationPause(true);

        var scheduled = Service.Scheduled;
        Assert.Equal(2, scheduled.Count);
        Assert.Equal(new[] { (ConsentWorld.L("PushMessage.Title1"), ConsentWorld.L("PushMessage.Body1"), LocalNow.AddHours(1)),
                             (ConsentWorld.L("PushMessage.Title2"), ConsentWorld.L("PushMessage.Body2"), LocalNow.AddHours(24)) },
            scheduled.Select(s => (s.Notification.Title, s.Notification.Text, s.Notification.FireTime)));
        Assert.All(scheduled, s => Assert.Equal(("Hoplark_Notification_1", "game_icon_small", "game_icon_large", false, null),
            (s.ChannelId, s.Notification.SmallIcon, s.Notification.LargeIcon, s.Notification.ShouldAutoCancel, s.Notification.RepeatInterval)));

        notifier.DoOnApplicationPause(false);
        Assert.Empty(Service.Scheduled);
    }

    [Fact]
    public void Without_a_reminder_list_a_pause_schedules_nothing_but_the_games_own_notification_goes_through_the_facade()
    {
        m_world = new ConsentWorld(m_host.Loop, new GameSettings());
        var manager = new LocalPushNotificationManager();
        // The facade is static, so it is reset and given this test's manager; the call through
        // Core below then reaches the instance that was just paused.
        TLCore.Zozidovi.Reset();
        TLCore.Zozidovi.InitialiseCoreZozidovi(m_world.Save, m_world.Stats, localPushNotificationManager: manager);
        manager.Settings.Initialise();
        manager.Settings.DoOnApplicationPause(true);
        Assert.Empty(Service.Scheduled);

        // 7,200,000 ms is two hours. Unlike the settings reminders, these texts arrive exactly as
        // passed.
        Zozidovi.Core.CreateLocalPushNotification(7_200_000, "Coins waiting", "50 coins");
        var sent = Assert.Single(Service.Scheduled);
        Assert.Equal(("Coins waiting", "50 coins", LocalNow.AddHours(2)), (sent.Notification.Title, sent.Notification.Text, sent.Notification.FireTime));
    }

    [Fact]
    public void Notifications_received_while_running_are_counted_and_saved()
    {
        var notifier = Boot(new[] { Info(1000, "PushMessage.Title1", "PushMessage.Body1") }, savedCount: 4);
        // Two pauses with no resume between them schedule the one reminder twice. Both copies are
        // due after 1 s, so delivery at 2 s hands over 2, and the count goes from the saved 4 to
        // 6, in memory and in the save.
        notifier.DoOnApplicationPause(true);
        notifier.DoOnApplicationPause(true);
        Assert.Equal(2, Service.DeliverDue(LocalNow.AddSeconds(2)));
        Assert.Equal(6, notifier.NotificationCount);
        Assert.Equal(6, m_world.Save.GetInt(BucketCore.PUSH_NOTIFICATION_COUNT, null, 0));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Starting_from_a_notification_sends_the_push_session_event_once(bool fromNotification, int events)
    {
        var opened = fromNotification ? new ScheduledNotification(9, "Hoplark_Notification_1", new LocalNotification { Title = "t" }) : null;
        Boot(null, openedFrom: opened);
        Assert.Equal(events, m_world.EventNames.Count(n => n == "game_push_session"));
    }

    [Theory]
    [InlineData("gb", new[] { "GB", "US" }, true, 1)]   // lower-case region, upper-cased
    [InlineData("DE", new[] { "GB", "US" }, true, 0)]   // not in the list
    [InlineData("GB", new[] { "GB" }, false, 0)]        // switched off
    [InlineData("GB", new string[0], true, 0)]
    [InlineData("", new[] { "GB" }, true, 0)]           // no region
    public void The_location_data_sdk_starts_once_in_the_listed_countries(string region, string[] countries, bool initialise, int starts)
    {
        m_world = new ConsentWorld(m_host.Loop, new GameSettings { huqSettings = new HuqSettings { huqCountries = countries, initialiseHuqSDK = initialise } }, region);
        // The instance is not kept, as the settings event is what reaches it. The event is sent
        // twice to show that a second update does not start the SDK again: a listed country gives
        // 1 start and 1 plugin object, a refused one gives 0 of both.
        new HuqManager();
        TLGameSettings.GameSettings.GameSettingsEvents.SendGameSettingsUpdatedEvent();
        TLGameSettings.GameSettings.GameSettingsEvents.SendGameSettingsUpdatedEvent();
        Assert.Equal(starts, HandsetRecorderPlugin.Starts.Count);
        Assert.Equal(starts, HandsetRecorderPlugin.Constructed);
        if (starts == 0) return;
        Assert.Same(JavaBridge.CurrentActivity, HandsetRecorderPlugin.Starts[0]);
        Assert.True(HandsetRecorderPlugin.LastKeyWasGuidForm);
    }

    /// <summary>
    /// Hyphens are required: the same 32 digits pass with them and fail without.
    /// </summary>
    [Theory]
    [InlineData("00000000-0000-0000-0000-000000000000", true)]
    [InlineData("8f14e45f-ceea-467a-9575-1c6b6e8b4f2a", true)]
    [InlineData("8f14e45fceea467a95751c6b6e8b4f2a", false)]
    [InlineData("not-a-key", false)]
    [InlineData(null, false)]
    public void The_api_key_must_be_in_guid_form(string key, bool ok) => Assert.Equal(ok, TLHuqAndroidNative.IsGuidForm(key));
}
