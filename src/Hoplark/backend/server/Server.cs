using System.Collections;
using System.Globalization;
using System.Net;
using Engine;
using TLCore.Utils;
using TLServer.Requests;

namespace TLServer.Server;

/// <summary>
/// The one client of the backend: every call goes through <see cref="QueueRequest"/>, is answered from the
/// response cache when a fresh answer is held, and otherwise waits in a queue that a ticker sends every
/// 0.5 s of real time, signed with the player's identity.
/// </summary>
public sealed partial class Server
{
    public enum ServerEnviromentID
    {
        UNKNOWN = 0,
        STAGING = 1,
        UAT = 2,
        LIVE = 3,
        NUM = 4,
    }

    public interface IDelegate
    {
        bool OverwriteGameIdOnUpdate();
        void RegisterServerObjects();
        Template GetForceUpgradePopUp();
        Template GetForceABSystemPrefab();
    }

    public const int NO_CODE_RETURNED = -1;
    public const int NOTHING = 0;
    public const int REQUEST_SUCCESS = 200;
    public const int CREATE_SUCCESS = 201;
    public const int PROCESSING = 202;
    public const int UPDATE_SUCCESS = 203;
    public const int AUTH_SUCCESS = 205;
    public const int UNAUTHORIZED = 401;
    public const int FORBIDDEN = 403;
    public const int NOT_FOUND = 404;
    public const int CONFLICT = 409;
    public const int LIVE_REDIRECT_ERROR = 421;
    public const int LOCKED = 423;
    public const int FAILED_DEPENDENCY = 424;
    public const int VERSION_ERROR = 426;
    public const int SOFT_SERVER_MAINTENANCE = 428;
    public const int MAINTENANCE_ERROR = 503;
    public const int MAX_RETRIES = 2;
    public const int REQUEST_TIMEOUT = -100;
    public const int NETWORK_LOSS = -101;
    public const float QUEUE_REFRESH_TIME = 0.5f;
    public const string INSTALLED_ON_VERSION_KEY = "installed_on_version_key";
    public const string ENVIRONMENT_KEY = "currentServerEnviroment";

    /// <summary>Seconds of a processing pause.</summary>
    public const float PAUSE_SECONDS = 30f;
    /// <summary>Back-off of repeats of an unanswered request: from the first wait, doubling, up to the last.</summary>
    public const double FIRST_RETRY_SECONDS = 0.5;
    public const double MAX_RETRY_SECONDS = 60;

    public const string MAX_TIMEOUT_TEXT = "Max specified timeout reached";
    public const string MAX_RETRIES_TEXT = "Max retries exceeded";
    public const string MALFORMED_ANSWER_TEXT = "Malformed answer";

    List<string> m_objectTypesToKeepInCache;
    readonly OrderedDictionary<string, QueueItem> m_requestQueue = new();
    bool m_queueActive;
    string m_baseURI = "";
    ServerCache m_serverCache;
    bool m_hasInternet;
    bool m_queuePaused;
    long m_lastServerTimeOffset;
    bool m_isNewVersion;
    bool m_isNewInstallation;
    ServerEnviromentID m_currentEnviroment;
    readonly AuthDetails m_authDetails;
    IDelegate m_delegate;

    // The pause is two things: a permanent stop (423, 426, 428, 503) that nothing lifts, and timed
    // pauses (202, 421) that end at the latest deadline, so an early timer cannot lift a later stop.
    bool m_permanentPause;
    double m_pausedUntilRealTime = double.NegativeInfinity;
    BackendConfig m_config;

    public Server()
    {
        m_hasInternet = true;
        m_authDetails = new AuthDetails();
    }

    // ----- read by other parts -----

    internal OrderedDictionary<string, QueueItem> RequestQueue => m_requestQueue;
    internal long LastServerTimeOffset => m_lastServerTimeOffset;
    internal bool IsNewInstallation => m_isNewInstallation;
    public bool IsNewVersion => m_isNewVersion;
    public AuthDetails AuthDetails => m_authDetails;
    public ServerEnviromentID CurrentEnvironment => m_currentEnviroment;
    public string BaseURI => m_baseURI;
    public BackendConfig Config => m_config ??= BackendConfig.Current ?? (BackendConfig.Current = BackendConfig.Load());
    public bool IsQueuePaused => m_queuePaused || m_permanentPause || BackendPlatform.RealTime < m_pausedUntilRealTime;
    internal bool IsPermanentlyPaused => m_permanentPause;

    /// <summary>The object types whose cached documents survive a version change.</summary>
    public IReadOnlyList<string> ObjectTypesToKeepInCache => m_objectTypesToKeepInCache;

    // ----- start-up -----

    public void Initialise(IDelegate serverDelegate)
    {
        m_delegate = serverDelegate;
        m_serverCache = new ServerCache(this);
        m_objectTypesToKeepInCache = new List<string>();

        int env = BackendPlatform.GetInt(ENVIRONMENT_KEY, 0);
        if (env == 0 || !Enum.IsDefined(typeof(ServerEnviromentID), env) || env == (int)ServerEnviromentID.NUM)
        {
            env = (int)ServerEnviromentID.LIVE;
            BackendPlatform.SetInt(ENVIRONMENT_KEY, env);
        }
        m_currentEnviroment = (ServerEnviromentID)env;
        SetURLForEnviroment();
        // One configured game id: the payload's and the one a settings document must carry.
        if (!string.IsNullOrEmpty(Config.GameId)) TLGameSettings.GameSettings.GameSettings.ConfiguredGameID = Config.GameId;
        if (string.IsNullOrEmpty(m_baseURI)) Log.Info("[Server] no backend host configured: requests stay queued.");

        m_authDetails.LoadFromPlayerPreferences();
        if (string.IsNullOrEmpty(m_authDetails.authInstallId)) NewInstall();

        RegisterServerObjects();

        m_queueActive = true;
        BackendPlatform.StartRoutine(QueueTicker());

        m_objectTypesToKeepInCache.Add("base_inventory");
        m_objectTypesToKeepInCache.Add("bank");
        // The journal's acknowledgement stays with the bank it was stored with, so a new version does not
        // count the acknowledged entries a second time on top of that bank.
        m_objectTypesToKeepInCache.Add("mutation_history_data");

        InitialiseCache();

        PlayersRequest.SetNewUserCreatedServerCallback(SaveNewPlayerCreatedAuthDetails);
    }

    /// <summary>LIVE uses the live base URL, every other environment the test base URL.</summary>
    void SetURLForEnviroment()
    {
        m_baseURI = m_currentEnviroment == ServerEnviromentID.LIVE ? Config.LiveBaseUrl : Config.TestBaseUrl;
    }

    void RegisterServerObjects()
    {
        try { m_delegate?.RegisterServerObjects(); }
        catch (Exception e) { Log.Exception(e, "[Server] delegate RegisterServerObjects"); }
        BackendDocuments.RegisterAll();
    }

    void InitialiseCache()
    {
        var running = BackendPlatform.ApplicationVersion;
        var stored = m_authDetails.authGameEditionVersion;
        if (!string.IsNullOrEmpty(stored) && stored == running)
        {
            m_serverCache.LoadCache();
            return;
        }
        m_isNewInstallation = string.IsNullOrEmpty(stored);
        if (m_isNewInstallation) BackendPlatform.SetString(INSTALLED_ON_VERSION_KEY, running);
        else if (!BackendPlatform.HasKey(INSTALLED_ON_VERSION_KEY)) BackendPlatform.SetString(INSTALLED_ON_VERSION_KEY, stored);

        var diffs = new List<string>();
        if (!m_isNewInstallation && GetRequestsFrozen())
        {
            var text = Resources.LoadText("Configs/Diffs/DiffVersions") ?? "";
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length > 0 && CompareVersions(line, stored) > 0) diffs.Add(line);
            }
        }
        m_isNewVersion = true;
        m_serverCache.CleanAndLoadCache(m_objectTypesToKeepInCache, diffs);

        bool overwrite = false;
        try { overwrite = m_delegate?.OverwriteGameIdOnUpdate() ?? false; }
        catch (Exception e) { Log.Exception(e, "[Server] delegate OverwriteGameIdOnUpdate"); }
        if (overwrite) m_authDetails.authGameEditionId = Config.GameId;
        m_authDetails.authGameEditionVersion = running;
        m_authDetails.SaveToPlayerPreferences();
    }

    /// <summary>Compares dot-separated versions part by part; a part that is not a number counts as 0.</summary>
    public static int CompareVersions(string a, string b)
    {
        var pa = (a ?? "").Split('.');
        var pb = (b ?? "").Split('.');
        for (int i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            long x = i < pa.Length && long.TryParse(pa[i], NumberStyles.None, CultureInfo.InvariantCulture, out var va) ? va : 0;
            long y = i < pb.Length && long.TryParse(pb[i], NumberStyles.None, CultureInfo.InvariantCulture, out var vb) ? vb : 0;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }

    // ----- identity -----

    public void NewInstall()
    {
        // A cryptographic source, so install ids cannot be predicted from the moment of the first start.
        int seed = Engine.Security.SecureRandom.GetInt32(0, 100_000_001);
        m_authDetails.initAuthInstallId(seed);
        AssignAuthGameEditionIDFromCoreConfig();
        m_authDetails.SaveToPlayerPreferences();
    }

    public void AssignAuthGameEditionIDFromCoreConfig() => m_authDetails.authGameEditionId = "android";

    public AuthDetails GetAuthPlayer() => m_authDetails;
    public bool GetRequestsFrozen() => m_authDetails.freezeRequests;

    public void SaveNewPlayerCreatedAuthDetails(ResponseObjectHandler handler) => m_authDetails.SaveAuth(handler);

    public void TryInitialiseForceABSystem() { }
    public bool IsForceABTestMode() => false;

    // ----- facade-level operations -----

    public bool IsCurrentEnvironmentLive() => m_currentEnviroment == ServerEnviromentID.LIVE;

    public long GetServerAdjustedEpochTimeMills() => TimeUtils.GetEpochTimeMills() + m_lastServerTimeOffset;
    public long GetUTCOffset() => m_lastServerTimeOffset;

    /// <summary>Writes the response cache file; true when it was written whole (a threaded write reports false).</summary>
    public bool WriteOutCache(bool threaded) => m_serverCache?.WriteOutSerializeCache(threaded) ?? false;

    public void DoOnApplicationPause(bool paused)
    {
        if (!paused) return;
        WriteOutCache(false);
        CheckQueue();
    }

    /// <summary>Closing the window is the usual way a desktop player leaves: the cache is written then.</summary>
    public void DoOnApplicationQuit() => WriteOutCache(false);

    public void FlushQueue() => CheckQueue();
    public void PauseQueue() => m_queuePaused = true;
    public void UnPauseQueue() => m_queuePaused = false;
    public void ClearCache() => m_serverCache?.Clear();
    public void NukeLocalCache() => m_serverCache?.NukeLocalCache();
    public OrderedDictionary<string, QueueItem> GetRequestQueue() => m_requestQueue;
    public ServerCache GetServerCache() => m_serverCache;

    public ServerObjectBase GetObjectFromCache(string key)
    {
        var item = m_serverCache?.GetObject(key);
        item?.objectData?.Populate();
        return item?.objectData;
    }

    public T GetObjectFromCache<T>(string key) where T : ServerObjectBase => GetObjectFromCache(key) as T;

    public void RemoveServerObject(ServerObjectDocument document)
    {
        var id = document?.GetObjectID();
        if (id != null) m_serverCache?.RemoveObject(id);
    }

    public void SetCacheItemImportant(string key, bool important) => m_serverCache?.SetCacheItemImportant(key, important);

    public void RegisterProjectServerObject<T>(T document, string name) where T : ServerObjectDocument, new() =>
        ServerObjectFactory.RegisterType<T>(name);

    public T CreateServerObject<T>() where T : ServerObjectDocument, new() => m_serverCache.CreateServerObject<T>();

    // ----- queueing -----

    public string QueueRequest(Request request, string groupId, Action<Dictionary<string, object>> errorCallback,
        Action<ResponseObjectHandler> finishedCallback, Action<ResponseObjectHandler> cacheCallback, long cacheTimeout, float responseTimeout)
    {
        if (request == null) return "";
        request.utcOffset = m_lastServerTimeOffset;
        bool maySend = request.forceDoRequest || !string.IsNullOrEmpty(m_authDetails.authPlayerId);
        if (NamesAnotherPath(request))
        {
            Log.Warning("[Server] a \"" + request.endpoint + "\" request whose object or action is a dot segment is not sent.");
            maySend = false;
        }
        string url = !string.IsNullOrEmpty(request.urlOverride) ? request.urlOverride : CreateAuthURLPrefix(request);

        var callbacks = new QueueCallbacks { error = errorCallback, finished = finishedCallback, cache = cacheCallback, group = groupId };
        var item = new QueueItem(url, request);
        item.cacheKey = CreateQueueKey(item);
        item.cacheTimeout = cacheTimeout;
        item.responseTimeout = responseTimeout;
        item.callbacks.Add(callbacks);
        item.status = QueueStatus.NEW_REQUEST;

        var held = m_serverCache?.GetCachedObjectHandler(item);
        if (held != null)
        {
            request.cachedTimestamp = held.GetCreationTime();
            held.SetWriteToDisk(request.cacheToDisk);
            // A time-out of 0 always asks the network: a held answer stamped ahead of this device's clock
            // (the backend's clock runs ahead, the offset not yet learned) must not count as fresh.
            bool fresh = (cacheTimeout > 0 && GetServerAdjustedEpochTimeMills() - held.GetCreationTime() < cacheTimeout)
                || (GetRequestsFrozen() && !request.ignoreFrozenRequestsFlag);
            if (fresh)
            {
                Guard(() => finishedCallback?.Invoke(held), "finished callback");
                item.status = QueueStatus.FINISHED;
                return item.cacheKey;
            }
            Guard(() => cacheCallback?.Invoke(held), "cache callback");
        }

        if (!maySend || (GetRequestsFrozen() && !request.ignoreFrozenRequestsFlag)) return item.cacheKey;

        if (m_requestQueue.TryGetValue(item.cacheKey, out var active) && !active.IsDone)
            active.callbacks.Add(callbacks);
        else
            m_requestQueue[item.cacheKey] = item;
        return item.cacheKey;
    }

    // ----- the ticker and the queue check -----

    IEnumerator QueueTicker()
    {
        while (m_queueActive)
        {
            yield return new WaitRealSeconds(QUEUE_REFRESH_TIME);
            try { CheckQueue(); }
            catch (Exception e) { Log.Exception(e, "[Server] queue check"); }
        }
    }

    public void CheckQueue()
    {
        m_hasInternet = BackendPlatform.IsNetworkReachable;
        if (!m_hasInternet || IsQueuePaused || m_requestQueue.Count == 0) return;

        bool sent = false, inProgress = false;
        double now = BackendPlatform.RealTime;
        foreach (var item in m_requestQueue.Values.ToArray())
        {
            switch (item.status)
            {
                case QueueStatus.NEW_REQUEST:
                case QueueStatus.REPEAT:
                case QueueStatus.REFRESH:
                    if (!CanReach(item))
                    {
                        inProgress = true; // waits for a configured backend; keeps the queue
                        continue;
                    }
                    if (item.status == QueueStatus.REPEAT && now < item.notBeforeRealTime)
                    {
                        inProgress = true;
                        continue;
                    }
                    try
                    {
                        AuthRequest(item);
                        sent = true;
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, "[Server] sending a request");
                    }
                    break;
                case QueueStatus.IN_PROGRESS:
                    inProgress = true;
                    break;
            }
        }
        if (!sent && !inProgress) ForgetDoneItems();
    }

    /// <summary>Every item is done: the queue is emptied. No send is out, so no answer can come for them.</summary>
    void ForgetDoneItems() => m_requestQueue.Clear();

    /// <summary>The item is still the one queued under its key.</summary>
    bool IsKnown(QueueItem item) =>
        item.cacheKey != null && m_requestQueue.TryGetValue(item.cacheKey, out var held) && ReferenceEquals(held, item);

    /// <summary>A backend request needs a configured base URL; an override needs its own absolute URL.</summary>
    bool CanReach(QueueItem item)
    {
        if (!string.IsNullOrEmpty(item.request.urlOverride)) return Uri.TryCreate(item.request.urlOverride, UriKind.Absolute, out _);
        return !string.IsNullOrEmpty(m_baseURI);
    }

    public static bool IsOrvelRequest(QueueItem item) => string.IsNullOrEmpty(item.request.urlOverride);

    void AuthRequest(QueueItem item)
    {
        var request = item.request;
        Dictionary<string, object> payload = null;
        if (IsOrvelRequest(item))
        {
            string url = CreateAuthURLPrefix(request);
            payload = CreateAuthPayload(request, url);
            if (request.unAuthPayload != null)
                foreach (var kv in request.unAuthPayload) payload[kv.Key] = kv.Value;
            if (request.method == "GET") url += "?" + SerializePayload(payload);
            else if (!string.IsNullOrEmpty(m_authDetails.authPlayerId)) url += "?auth_player_id=" + WebUtility.UrlEncode(m_authDetails.authPlayerId);
            item.uri = url;
        }
        else
        {
            item.uri = request.urlOverride;
        }
        item.status = QueueStatus.IN_PROGRESS;
        string method = request.doHeadRequest ? "HEAD" : request.method;

        HTTP.Request http;
        if (request.method == "GET") http = new HTTP.Request(method, item.uri);
        else if (string.IsNullOrEmpty(request.requestData?.argsString))
            http = payload != null ? new HTTP.Request(method, item.uri, payload) : new HTTP.Request(method, item.uri);
        else http = new HTTP.Request(method, item.uri, request.requestData.argsString);

        // The transport bounds a stalled send; only a caller's own time-out answers before the backend does.
        http.stallLimitSeconds = Config.SendStallLimitSeconds;
        item.sendCount++;
        StopTimeout(item);
        if (item.responseTimeout > 0) item.timeoutCoroutine = BackendPlatform.StartRoutine(TimeoutRequest(item, item.sendCount, item.responseTimeout));

        int sendNumber = item.sendCount;
        item.http = http;
        http.Send(done => BackendPlatform.StartRoutine(ProcessResponseRecieved(done, item, sendNumber)));
    }

    // ----- answers -----

    IEnumerator ProcessResponseRecieved(HTTP.Request http, QueueItem item, int sendNumber)
    {
        // Only the item's current send is handled: an earlier one ended in a time-out, which cancelled it.
        if (item.status != QueueStatus.IN_PROGRESS || sendNumber != item.sendCount || item.answerTaken) yield break;
        if (ReferenceEquals(item.http, http)) item.http = null;
        StopTimeout(item);
        var response = http.response;
        bool orvel = IsOrvelRequest(item);
        // An answer that arrives while the queue is paused is still taken: the pause stops sending, and
        // sending it again would have the backend do the work twice (a second player, say).
        if (orvel && CheckServerKnownErrors(response, item)) yield break;
        if (response == null)
        {
            RetryQueueItem(item, false, true);
            yield break;
        }
        if (!orvel)
        {
            if (CheckStatusCodeSuccess(response.status)) AnswerFinished(item, null);
            else QueueItemError(item, new Dictionary<string, object> { ["code"] = response.status });
            yield break;
        }
        item.unansweredSends = 0;
        var handling = HandleAnswerText(item, response.status, response.message, response.Text);
        while (handling.MoveNext()) yield return handling.Current;
    }

    /// <summary>An answer's body from its decoding to its callers: whatever the text holds, the callers hear one answer.</summary>
    internal IEnumerator HandleAnswerText(QueueItem item, int httpStatus, string httpMessage, string text)
    {
        object outer = null;
        var decodeOuter = new WaitForThreadedTask(() => outer = JsonSerializer.JsonDecode(text ?? ""), ThreadPriority.Normal);
        yield return decodeOuter;
        if (item.answerTaken || !IsKnown(item)) yield break;
        if (outer is not Dictionary<string, object> body)
        {
            QueueItemError(item, new Dictionary<string, object> { ["code"] = httpStatus, ["status"] = httpMessage });
            yield break;
        }
        if (body.ContainsKey("message"))
        {
            int code = body.TryGetValue("status", out var s) ? StatusCodeOf(s) : NO_CODE_RETURNED;
            QueueItemError(item, new Dictionary<string, object> { ["code"] = code, ["status"] = body["message"]?.ToString() });
            yield break;
        }
        if (body.GetValueOrDefault("response") is not string inner)
        {
            QueueItemError(item, new Dictionary<string, object> { ["code"] = httpStatus, ["status"] = MALFORMED_ANSWER_TEXT });
            yield break;
        }
        object decoded = null;
        var decodeInner = new WaitForThreadedTask(() => decoded = JsonSerializer.JsonDecode(inner), ThreadPriority.Normal);
        yield return decodeInner;
        if (item.answerTaken || !IsKnown(item)) yield break;

        try
        {
            HandleEnvelope(item, decoded as Dictionary<string, object>, httpStatus);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Server] handling an answer");
            if (!item.answerTaken)
                QueueItemError(item, new Dictionary<string, object> { ["code"] = NO_CODE_RETURNED, ["status"] = MALFORMED_ANSWER_TEXT });
        }
    }

    void HandleEnvelope(QueueItem item, Dictionary<string, object> envelope, int httpStatus)
    {
        if (envelope == null || envelope.GetValueOrDefault("status") is not Dictionary<string, object> status
            || envelope.GetValueOrDefault("resources") is not Dictionary<string, object> resources)
        {
            QueueItemError(item, new Dictionary<string, object> { ["code"] = NO_CODE_RETURNED, ["status"] = MALFORMED_ANSWER_TEXT });
            return;
        }
        if (envelope.TryGetValue("time", out var time) && time is int or long)
            m_lastServerTimeOffset = RequestData.ToLong(time, 0) - TimeUtils.GetEpochTimeMills();
        if (!status.ContainsKey("code")) status["code"] = NO_CODE_RETURNED;
        int code = StatusCodeOf(status["code"]);

        if (CheckStatusCodeSuccess(code))
        {
            m_authDetails.freezeRequests = ShouldFreezeRequests(resources);
            if (m_authDetails.freezeRequests && !item.request.ignoreFrozenRequestsFlag)
            {
                TakeAnswer(item, QueueStatus.FINISHED);
                return;
            }
            var dependantId = (item.dependantObject as ServerObjectDocument)?.GetObjectID() ?? item.dependantObject?.GetObjectID();
            if (dependantId != null) m_serverCache.RemoveObject(dependantId);
            // A document refused while the answer is read leaves the answer untaken, so its callers hear the error.
            var handler = m_serverCache.CreateObjectHandler(resources, item);
            TakeAnswer(item, QueueStatus.FINISHED);
            var search = item.request.hitCacheSearch;
            if (search != null && search.includeInServerResponse) handler.SearchCache(search, item.request.helperCacheSearch);
            CallFinished(item, handler);
        }
        else
        {
            // Code 0 reports neither success nor error; its callers still get an answer rather than none.
            QueueItemError(item, new Dictionary<string, object>
            {
                ["code"] = code,
                ["status"] = status.GetValueOrDefault("message")?.ToString(),
                ["resources"] = resources,
            });
        }
    }

    /// <summary>An answer's status code; one beyond 32 bits is no code, not its low bits (which could read as success).</summary>
    static int StatusCodeOf(object value)
    {
        long code = RequestData.ToLong(value, NO_CODE_RETURNED);
        return code is >= int.MinValue and <= int.MaxValue ? (int)code : NO_CODE_RETURNED;
    }

    public static bool CheckStatusCodeSuccess(int code) => code is REQUEST_SUCCESS or CREATE_SUCCESS or UPDATE_SUCCESS or AUTH_SUCCESS;

    public static bool ShouldFreezeRequests(Dictionary<string, object> resources) =>
        resources?.GetValueOrDefault("extra_data") is Dictionary<string, object> extra && extra.ContainsKey("freeze_requests");

    /// <summary>The HTTP answers decided before any decoding: no answer at all, pauses, redirects and stops.</summary>
    static bool IsKnownStatus(HTTP.Response response) =>
        response != null && ((response.status == 0 && string.IsNullOrEmpty(response.Text))
            || response.status is PROCESSING or LIVE_REDIRECT_ERROR or VERSION_ERROR or MAINTENANCE_ERROR or SOFT_SERVER_MAINTENANCE or LOCKED);

    /// <summary>The statuses decided on the HTTP answer before decoding; true when one applied.</summary>
    bool CheckServerKnownErrors(HTTP.Response response, QueueItem item)
    {
        if (!IsKnownStatus(response)) return false;
        int status = response.status;
        if (status == 0 && string.IsNullOrEmpty(response.Text))
        {
            RetryQueueItem(item, true, true);
            return true;
        }
        switch (status)
        {
            case PROCESSING:
                ProcessProcessing();
                RetryQueueItem(item, true, false);
                return true;
            case LIVE_REDIRECT_ERROR:
                if (string.IsNullOrEmpty(m_authDetails.authPlayerId))
                {
                    ProcessRedirect();
                }
                else
                {
                    ProcessProcessing();
                }
                // Sent again once the pause or the redirect allows, so that its callers are answered.
                RetryQueueItem(item, true, false);
                return true;
            case VERSION_ERROR:
                ProcessUpdateAvailable();
                return true;
            case MAINTENANCE_ERROR:
            case SOFT_SERVER_MAINTENANCE:
                m_permanentPause = true;
                RetryQueueItem(item, true, false);
                return true;
            case LOCKED:
                m_permanentPause = true;
                return true;
        }
        return false;
    }

    /// <summary>A timed pause of 30 s of real time; it never lifts a permanent stop.</summary>
    void ProcessProcessing()
    {
        double until = BackendPlatform.RealTime + PAUSE_SECONDS;
        if (until > m_pausedUntilRealTime) m_pausedUntilRealTime = until;
        BackendPlatform.StartRoutine(ProcessingPauseTicker());
    }

    IEnumerator ProcessingPauseTicker()
    {
        yield return new WaitRealSeconds(PAUSE_SECONDS);
        // The pause ends by its deadline; the routine only checks the queue when it does.
        if (!IsQueuePaused) CheckQueue();
    }

    void ProcessRedirect()
    {
        m_currentEnviroment = m_currentEnviroment switch
        {
            ServerEnviromentID.LIVE => ServerEnviromentID.UAT,
            ServerEnviromentID.UAT => ServerEnviromentID.STAGING,
            _ => ServerEnviromentID.STAGING,
        };
        BackendPlatform.SetInt(ENVIRONMENT_KEY, (int)m_currentEnviroment);
        BackendPlatform.SavePreferences();
        SetURLForEnviroment();
        m_queuePaused = false;
        m_pausedUntilRealTime = double.NegativeInfinity;
    }

    void ProcessUpdateAvailable()
    {
        m_permanentPause = true;
        Template popup = null;
        try { popup = m_delegate?.GetForceUpgradePopUp(); }
        catch (Exception e) { Log.Exception(e, "[Server] delegate GetForceUpgradePopUp"); }
        if (popup == null) return;
        try { BackendPlatform.ShowForceUpgradePopup(popup); }
        catch (Exception e) { Log.Exception(e, "[Server] force-upgrade pop-up"); }
    }

    /// <summary>
    /// Sends the item again. Forced repeats have no limit; an unanswered one (no reply reached the client)
    /// waits longer each time, from 0.5 s doubling up to 60 s.
    /// </summary>
    void RetryQueueItem(QueueItem item, bool forced, bool unanswered)
    {
        if (forced || item.numRetries < MAX_RETRIES || item.dependantObject != null)
        {
            item.status = QueueStatus.REPEAT;
            item.numRetries++;
            if (unanswered)
            {
                double wait = Math.Min(MAX_RETRY_SECONDS, FIRST_RETRY_SECONDS * Math.Pow(2, item.unansweredSends));
                item.unansweredSends++;
                item.notBeforeRealTime = BackendPlatform.RealTime + wait;
            }
            else item.notBeforeRealTime = 0;
            return;
        }
        QueueItemError(item, new Dictionary<string, object> { ["code"] = NETWORK_LOSS, ["status"] = MAX_RETRIES_TEXT });
    }

    void QueueItemError(QueueItem item, Dictionary<string, object> error)
    {
        if (item.answerTaken) return;
        TakeAnswer(item, QueueStatus.ERROR);
        CallError(item, error);
    }

    /// <summary>The item's one answer: later completions of its other sends are ignored.</summary>
    static void TakeAnswer(QueueItem item, QueueStatus status)
    {
        item.status = status;
        item.answerTaken = true;
        StopTimeout(item);
    }

    void AnswerFinished(QueueItem item, ResponseObjectHandler handler)
    {
        TakeAnswer(item, QueueStatus.FINISHED);
        CallFinished(item, handler);
    }

    /// <summary>Every caller not yet answered gets the handler, in the order they were added.</summary>
    static void CallFinished(QueueItem item, ResponseObjectHandler handler)
    {
        foreach (var cb in item.callbacks.ToArray())
        {
            if (cb.answered) continue;
            cb.answered = true;
            Guard(() => cb.finished?.Invoke(handler), "finished callback");
        }
    }

    static void CallError(QueueItem item, Dictionary<string, object> error)
    {
        foreach (var cb in item.callbacks.ToArray())
        {
            if (cb.answered) continue;
            cb.answered = true;
            Guard(() => cb.error?.Invoke(error), "error callback");
        }
    }

    /// <summary>
    /// A caller's own time-out ran out before the answer: the send is cancelled, so no answer can follow,
    /// and every waiting caller gets the time-out error once.
    /// </summary>
    IEnumerator TimeoutRequest(QueueItem item, int sendNumber, float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        if (item.sendCount != sendNumber || item.status != QueueStatus.IN_PROGRESS || item.answerTaken) yield break;
        item.timeoutCoroutine = null;
        TakeAnswer(item, QueueStatus.TIMEOUT);
        item.http?.Cancel();
        item.http = null;
        CallError(item, new Dictionary<string, object> { ["code"] = REQUEST_TIMEOUT, ["status"] = MAX_TIMEOUT_TEXT });
    }

    static void StopTimeout(QueueItem item)
    {
        if (item.timeoutCoroutine == null) return;
        BackendPlatform.StopRoutine(item.timeoutCoroutine);
        item.timeoutCoroutine = null;
    }

    static void Guard(Action call, string what)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, "[Server] " + what); }
    }

    // ----- restored requests -----

    /// <summary>
    /// A request restored from the cache file that names its own URL is sent only to the analytics
    /// endpoint's host over https, or under the configured base URLs.
    /// </summary>
    public bool IsAllowedRestoredOverride(string url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        foreach (var baseUrl in new[] { Config.LiveBaseUrl, Config.TestBaseUrl })
            if (!string.IsNullOrEmpty(baseUrl) && url.StartsWith(baseUrl, StringComparison.OrdinalIgnoreCase)) return true;
        if (uri.Scheme != Uri.UriSchemeHttps) return false;
        foreach (var host in BackendPlatform.AnalyticsHosts)
            if (string.Equals(host, uri.Host, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
