/*
 * Takes analytics events from callers and passes them to the registered providers, while keeping
 * track of the play session. Initialize comes first, as it settles the session id and registers
 * the configured providers. Instant events go straight to Record; open ones wait in one of two
 * tables, by class or by number, until a close or a flush sends them down the same path. A pause
 * stamps the session's end, records it and flushes, and the return decides from that stamp whether
 * the session id is kept. The session values are static and so shared by all instances.
 */
using System.Globalization;
using Engine;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;

namespace TLAnalytics.Analytics;

/// <summary>
/// The entry of the analytics pipeline: records closed events at once, holds open ones until they are
/// closed or flushed, hands each recorded event to every provider, and owns the analytics session.
/// </summary>
public class AnalyticsManager
{
    /// <summary>A return within this many milliseconds of the pause keeps the session.</summary>
    public const long SESSION_RESUME_WINDOW = 120000;

    readonly List<BaseProvider> m_providersList;
    /// <summary>
    /// Holds at most one open event per exact class; the ordered table lets a flush record events
    /// in the order they were opened.
    /// </summary>
    readonly OrderedDictionary<Type, OpenSchema> m_openSchemas;
    readonly OrderedDictionary<int, OpenSchema> m_openKeySchemas;
    /// <summary>
    /// The next key to hand out; it only moves on when AddOpenEventWithKey stores an event.
    /// </summary>
    int m_openSchemaKeyIndex;

    public static string SESSION_ID = "";
    public static string ENGINE_SESSION_ID = "";
    public static long PREVIOUS_SESSION_START_TIME;
    public static long PREVIOUS_SESSION_END_TIME;
    public static string TOVREL_APP_ID = "";

    // Any stable per-launch number serves as the engine's session number.
    static readonly int s_engineSessionNumber = Random.Shared.Next(1, int.MaxValue);

    public AnalyticsManager()
    {
        m_providersList = new List<BaseProvider>();
        m_openSchemas = new OrderedDictionary<Type, OpenSchema>();
        m_openKeySchemas = new OrderedDictionary<int, OpenSchema>();
        m_openSchemaKeyIndex = 0;
    }

    public IReadOnlyList<BaseProvider> Providers => m_providersList;

    // ----- start-up -----

    public void Initialize(string userId, PrototypeConfig prototypeConfig)
    {
        TOVREL_APP_ID = prototypeConfig?.tovrelAppID ?? "";
        // The id is made before any provider is registered or the install event is recorded.
        TryGenerateNewSessionID(false);
        // The provider set is fixed here: settings that arrive later do not add or remove providers.
        var firehose = Zozidovi.GameSettings?.GetGameSettings()?.firehoseSettings;
        // Missing settings count as disabled. No provider is then registered here, and events are
        // recorded to none.
        if (firehose != null && firehose.enabled)
        {
            RegisterProvider(new FirehoseProvider());
            RegisterProvider(new DebugProvider());
        }
        // Must follow the registration, since the install event counts as sent only if a provider
        // takes it.
        TrySendPlayerInstallEvent();
    }

    public void RegisterProvider(BaseProvider provider)
    {
        // A provider gets only the events recorded after it is added; earlier ones are not
        // replayed.
        if (provider != null) m_providersList.Add(provider);
    }

    // ----- recording -----

    public void AddInstantEvent(BaseSchema schema) => LogEvent(schema);

    public void LogEvent(BaseSchema schema) => Record(schema);

    /// <summary>Hands the event to every provider; answers how many took it without failing.</summary>
    int Record(BaseSchema schema)
    {
        if (schema == null)
        {
            Log.Error("Analytics: an event to record is missing.");
            return 0;
        }
        int taken = 0;
        foreach (var provider in m_providersList)
        {
            // Each provider is guarded on its own, so one that throws does not keep the event from
            // those after it.
            try
            {
                provider.LogEvent(schema);
                taken++;
            }
            catch (Exception e) { Log.Warning("Analytics: " + provider.GetType().Name + " failed to take an event: " + e.GetType().Name); }
        }
        return taken;
    }

    public void AddOpenEvent(OpenSchema schema)
    {
        if (schema == null)
        {
            Log.Error("Analytics: an event to open is missing.");
            return;
        }
        // A second event of a class already held is not kept, so it must not move the held one's join id.
        if (m_openSchemas.ContainsKey(schema.GetType())) return;
        schema.SetAsNewInstance();
        m_openSchemas[schema.GetType()] = schema;
    }

    public int AddOpenEventWithKey(OpenSchema schema)
    {
        if (schema == null)
        {
            Log.Error("Analytics: an event to open is missing.");
            return -1;
        }
        // The counter's key can already be in use, because GetOpenOrJoinEventWithKey stores under
        // a key its caller picks. The event is then refused with -1, the same answer as for a
        // missing one.
        if (m_openKeySchemas.ContainsKey(m_openSchemaKeyIndex)) return -1;
        schema.SetAsNewInstance();
        int key = m_openSchemaKeyIndex;
        m_openKeySchemas[key] = schema;
        m_openSchemaKeyIndex++;
        return key;
    }

    public void AddOpenDebugEvent(OpenSchema schema)
    {
        if (IsDebugMode()) AddOpenEvent(schema);
    }

    /// <summary>
    /// Outside debug mode the event is dropped and -1 returned, a key this method never hands out
    /// for a held event.
    /// </summary>
    public int AddOpenDebugEventWithKey(OpenSchema schema) => IsDebugMode() ? AddOpenEventWithKey(schema) : -1;

    static bool IsDebugMode()
    {
        // Missing settings and a failed read both count as debug mode off.
        try { return Zozidovi.GameSettings?.GetGameSettings()?.firehoseSettings?.debugMode ?? false; }
        catch (Exception e)
        {
            Log.Warning("Analytics: reading the debug switch failed: " + e.GetType().Name);
            return false;
        }
    }

    /// <summary>
    /// Looks up the exact class: an event stored as a derived class is not found through its base
    /// class.
    /// </summary>
    public T GetOpenEvent<T>() where T : OpenSchema =>
        m_openSchemas.TryGetValue(typeof(T), out var schema) ? schema as T : null;

    /// <summary>
    /// Answers null both for an unknown key and for a key whose event is not a T.
    /// </summary>
    public T GetOpenEventWithKey<T>(int key) where T : OpenSchema =>
        m_openKeySchemas.TryGetValue(key, out var schema) ? schema as T : null;

    /// <summary>The held event of class T, or a new one stored in its place; a new one joins the last join id of its key.</summary>
    public T GetOpenOrJoinEvent<T>() where T : OpenSchema, new()
    {
        var held = GetOpenEvent<T>();
        if (held != null) return held;
        // Unlike AddOpenEvent, this does not call SetAsNewInstance, which is what lets the new
        // event join an earlier one.
        var made = new T();
        m_openSchemas[typeof(T)] = made;
        return made;
    }

    public T GetOpenOrJoinEventWithKey<T>(int key) where T : OpenSchema, new()
    {
        var held = GetOpenEventWithKey<T>(key);
        if (held != null) return held;
        var made = new T();
        m_openKeySchemas[key] = made;
        return made;
    }

    public void CloseOpenEvent<T>() where T : OpenSchema
    {
        var held = GetOpenEvent<T>();
        // Closing an event that is not open does nothing, so a second close records no duplicate.
        if (held == null) return;
        LogEvent(held);
        m_openSchemas.Remove(typeof(T));
    }

    public void CloseOpenEventWithKey<T>(int key) where T : OpenSchema
    {
        var held = GetOpenEventWithKey<T>(key);
        if (held == null) return;
        LogEvent(held);
        m_openKeySchemas.Remove(key);
    }

    public void CloseAnyOpenEvents()
    {
        // The events are copied out and the tables cleared before anything is recorded. An event
        // opened during the recording therefore stays held for later, and cannot disturb the
        // loops.
        var byClass = m_openSchemas.Values.ToList();
        var byKey = m_openKeySchemas.Values.ToList();
        m_openSchemas.Clear();
        m_openKeySchemas.Clear();
        foreach (var schema in byClass) LogEvent(schema);
        foreach (var schema in byKey) LogEvent(schema);
    }

    public void FlushSession()
    {
        // Open events are recorded first so that the providers' flush below includes them.
        CloseAnyOpenEvents();
        foreach (var provider in m_providersList)
        {
            try { provider.FlushSession(); }
            catch (Exception e) { Log.Warning("Analytics: " + provider.GetType().Name + " failed to flush: " + e.GetType().Name); }
        }
    }

    public bool IsEventWhitelisted(string eventName) => true;

    // ----- session -----

    public void TryGenerateNewSessionID(bool fromPauseEvent)
    {
        long now = TimeUtils.GetEpochTimeMills();
        // The id survives only if an earlier session exists, its end is not before its start, and
        // the gap is within the window. After a pause at 1000000, a return at 1120000 is a gap of
        // 120000 and keeps the id; at 1120001 a new one is made.
        bool keep = !string.IsNullOrEmpty(SESSION_ID)
            && !(PREVIOUS_SESSION_START_TIME == 0 && PREVIOUS_SESSION_END_TIME == 0)
            && PREVIOUS_SESSION_END_TIME >= PREVIOUS_SESSION_START_TIME
            && now - PREVIOUS_SESSION_END_TIME < SESSION_RESUME_WINDOW + 1;
        if (!keep)
            SESSION_ID = Encryption.CalculateMD5Hash(VendorID.get + TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture));
        // The start moves even when the id is kept. After a return from pause the end stays at the
        // older pause time, so it lies before the start until HandleSessionIDEnd stamps it again.
        PREVIOUS_SESSION_START_TIME = now;
        if (!fromPauseEvent) PREVIOUS_SESSION_END_TIME = now;
        ENGINE_SESSION_ID = s_engineSessionNumber.ToString(CultureInfo.InvariantCulture);
    }

    public void HandleSessionIDEnd() => PREVIOUS_SESSION_END_TIME = TimeUtils.GetEpochTimeMills();

    public static string GetGameSessionID() => SESSION_ID;
    public static string GetEngineSessionID() => ENGINE_SESSION_ID;
    public static string GetTovrelAppID() => TOVREL_APP_ID;

    /// <summary>Sends "player_install" once per install; it counts as sent only once a provider has taken it.</summary>
    public void TrySendPlayerInstallEvent()
    {
        var core = Zozidovi.Core;
        if (core == null || core.GetBool(BucketAnalytics.SENT_PLAYER_INSTALL_EVENT, false)) return;
        // With no provider, or when all of them fail, Record answers 0 and the flag stays unset,
        // so the next call tries again.
        if (Record(new PlayerInstallSchema()) > 0) core.SetBool(BucketAnalytics.SENT_PLAYER_INSTALL_EVENT, true);
    }

    public void SessionStartEvent() => LogEvent(new SessionSchema(SessionSchema.State.STARTED));

    public void SessionEndEvent() => LogEvent(new SessionSchema(SessionSchema.State.ENDED));

    // ----- application state -----

    public void AppSuspendHasBegun(bool suspend)
    {
        foreach (var provider in m_providersList)
        {
            try { provider.AppSuspendHasBegun(suspend); }
            catch (Exception e) { Log.Warning("Analytics: " + provider.GetType().Name + " failed on suspension: " + e.GetType().Name); }
        }
    }

    public void DoOnApplicationPause(bool paused)
    {
        if (paused)
        {
            // The end time is stamped first because the return measures its gap from it. The end
            // event precedes the flush so that it is flushed too.
            HandleSessionIDEnd();
            SessionEndEvent();
            FlushSession();
        }
        else
        {
            // Settles the session id before the start event is created.
            TryGenerateNewSessionID(true);
            SessionStartEvent();
        }
    }

    public void DoOnApplicationQuit() => FlushSession();

    internal static void ResetStatics()
    {
        // Clears static state only; events and providers held by a manager instance stay, as does
        // the engine session number fixed at launch.
        SESSION_ID = "";
        ENGINE_SESSION_ID = "";
        PREVIOUS_SESSION_START_TIME = 0;
        PREVIOUS_SESSION_END_TIME = 0;
        TOVREL_APP_ID = "";
        DebugProvider.Reset();
        AnalyticsDeviceInfo.Reset();
        AnalyticsConfig.Reset();
    }
}
