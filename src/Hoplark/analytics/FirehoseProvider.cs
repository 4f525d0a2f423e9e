using System.Collections;
using System.Globalization;
using System.Text;
using Utf8JsonReader = System.Text.Json.Utf8JsonReader;
using JsonTokenType = System.Text.Json.JsonTokenType;
using JsonException = System.Text.Json.JsonException;
using Engine;
using TLCore;
using TLCore.Firebase;
using TLCore.Utils;
using TLGameSettings.GameSettings;
using TLServer.Server;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>
/// The batching provider: caches events and posts them as one body of concatenated JSON objects to the
/// collection endpoint through the backend queue, in the live environment only. Every batch is kept in
/// local storage until the collector accepts it, so a failed post is sent again with the next flush. A post
/// carries at most <see cref="MAX_PAGES_PER_BATCH"/> pages, so its cost and its answer's wait stay bounded
/// however large the store has grown; an accepted batch makes way for the next at once.
/// </summary>
public sealed class FirehoseProvider : BaseProvider
{
    public const int MAX_PAGES_PER_BATCH = 50;

    static readonly string PLAYER_ID_KEY = GetParameterType<GamePlayerID>().Name();
    static readonly byte[] s_playerIdKeyUtf8 = Encoding.UTF8.GetBytes(PLAYER_ID_KEY);

    readonly AnalyticProviderLocalStorage m_localStorage;
    readonly List<Hashtable> m_eventCache;
    bool m_suspendHasBegun;

    // The batch out with the queue covers the pages from m_inFlightStart on, m_inFlightPages of them; one
    // batch at a time. While it is out pages are only added after it, so the range stays its own.
    bool m_batchInFlight;
    int m_inFlightStart;
    int m_inFlightPages;
    int m_batchNumber;
    bool m_warnedNoEndpoint;

    public FirehoseProvider()
    {
        m_localStorage = new AnalyticProviderLocalStorage();
        m_localStorage.Initialise();
        m_eventCache = new List<Hashtable>();
    }

    public IReadOnlyList<Hashtable> EventCache => m_eventCache;
    public AnalyticProviderLocalStorage LocalStorage => m_localStorage;
    public bool IsBatchInFlight => m_batchInFlight;

    public override void StartSession() { }

    public override void FlushSession() => FlushCache();

    protected override void LogEventInternal(BaseSchema schema)
    {
        CacheEvent(schema);
        TryFlushCacheOnNewEvents();
    }

    public override void AppSuspendHasBegun(bool suspend) => m_suspendHasBegun = suspend;

    public void CacheEvent(BaseSchema schema) => m_eventCache.Add(schema.GetDataHastable());

    public void TryFlushCacheOnNewEvents()
    {
        // While suspending, events only gather until the flush at pause or quit.
        if (m_suspendHasBegun) return;
        var document = Zozidovi.GameSettings?.GetGameSettings();
        if (document == null) return;
        var settings = document.firehoseSettings;
        if (settings == null || m_eventCache.Count >= settings.countToSend) FlushCache();
    }

    public void FlushCache()
    {
        if (m_eventCache.Count == 0 && (m_localStorage.PageCount == 0 || m_batchInFlight)) return;
        // Outside the live environment cached events are dropped.
        if (ShouldSendEvents()) SendEventsToHTTP();
        m_eventCache.Clear();
    }

    public bool ShouldSendEvents() => Zozidovi.Server?.GetIsLiveEnvironment() ?? false;

    public void SendEventsToHTTP()
    {
        string url = GetAPIEndPoint();
        if (string.IsNullOrEmpty(url))
        {
            if (!m_warnedNoEndpoint) Log.Info("Analytics: no collection endpoint is configured; events are not sent.");
            m_warnedNoEndpoint = true;
            return;
        }
        string playerId = CurrentPlayerId();
        var fresh = new List<string>(m_eventCache.Count);
        foreach (var table in m_eventCache)
        {
            var text = EncodeEvent(table, playerId);
            if (text != null) fresh.Add(text);
        }

        if (Zozidovi.Core == null)
        {
            // Without save data there is no store to keep a batch in: it goes as it is.
            if (fresh.Count > 0) AddEventToServer(url, string.Concat(fresh), 0);
            return;
        }
        int refused = m_localStorage.SavePages(fresh);
        // At quit save data has already been written; the kept batch must reach the disk too.
        if (m_suspendHasBegun && fresh.Count > 0) Zozidovi.Core?.SaveBucketData();
        if (m_batchInFlight) return;
        // The stored ones of this flush are the last pages, in this order.
        int stored = fresh.Count - refused;
        SendStoredPages(url, playerId, fresh.GetRange(0, stored));
    }

    /// <summary>
    /// Posts the last <see cref="MAX_PAGES_PER_BATCH"/> stored pages, this flush's own first (already written with
    /// the player id, so not read again); each other page is read and decoded once. Pages that hold no event
    /// are forgotten.
    /// </summary>
    void SendStoredPages(string url, string playerId, List<string> freshTexts)
    {
        int count = m_localStorage.PageCount;
        if (count == 0) return;
        int start = Math.Max(0, count - MAX_PAGES_PER_BATCH);
        freshTexts ??= new List<string>();
        int fresh = Math.Min(freshTexts.Count, count - start);
        var body = new StringBuilder();
        int events = 0;
        for (int i = freshTexts.Count - fresh; i < freshTexts.Count; i++, events++) body.Append(freshTexts[i]);
        for (int page = start; page < count - fresh; page++)
        {
            var text = StoredEvent(m_localStorage.GetPageText(page), playerId);
            if (text == null)
            {
                Log.Warning("Analytics storage: page " + page + " is not an event; skipped.");
                continue;
            }
            body.Append(text);
            events++;
        }
        if (events == 0)
        {
            m_localStorage.RemovePages(start, count - start);
            return;
        }

        m_batchInFlight = true;
        m_inFlightStart = start;
        m_inFlightPages = count - start;
        int batch = ++m_batchNumber;
        if (!AddEventToServer(url, body.ToString(), batch))
        {
            m_batchInFlight = false;
            m_inFlightPages = 0;
        }
    }

    /// <summary>The settings' "apiEndPoint" in the live environment when it is a safe address, else the test endpoint.</summary>
    public string GetAPIEndPoint()
    {
        var fromSettings = GetFireHoseGameSettingsURL();
        if (ShouldSendEvents() && !string.IsNullOrEmpty(fromSettings))
        {
            if (IsAllowedCollectionUrl(fromSettings)) return fromSettings;
            Log.Warning("Analytics: the settings' collection address is not an absolute https address; the built-in endpoint is used.");
        }
        return AnalyticsConfig.TestCollectionEndpoint;
    }

    public string GetFireHoseGameSettingsURL()
    {
        var url = Zozidovi.GameSettings?.GetGameSettings()?.firehoseSettings?.apiEndPoint;
        return string.IsNullOrEmpty(url) ? null : url;
    }

    /// <summary>An absolute https address without user information, or one under the configured backend base URLs.</summary>
    public static bool IsAllowedCollectionUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        var config = Zozidovi.Server?.GetServer()?.Config ?? BackendConfig.Current;
        foreach (var baseUrl in new[] { config?.LiveBaseUrl, config?.TestBaseUrl })
            if (!string.IsNullOrEmpty(baseUrl) && uri.AbsoluteUri.StartsWith(baseUrl, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Queues a body outside the batch bookkeeping: its answer removes no stored page.</summary>
    public void AddEventToServer(string url, string postData) => AddEventToServer(url, postData, 0);

    // The pages are the batch's store, so the queue is not asked to save and replay it: that would deliver it twice.
    bool AddEventToServer(string url, string postData, int batch)
    {
        var server = Zozidovi.Server;
        if (server == null) return false;
        var request = new Request
        {
            method = "POST",
            urlOverride = url,
            forceDoRequest = true,
            ignoreFrozenRequestsFlag = true,
        };
        request.requestData.argsString = postData;
        var key = server.AddRequest(request, "", error => OnBatchError(batch, error), handler => OnBatchAccepted(batch, handler), null, 0, -1);
        return !string.IsNullOrEmpty(key);
    }

    void OnBatchAccepted(int batch, ResponseObjectHandler handler)
    {
        BatchAnswered(batch, accepted: true);
        EventSuccessCallback(handler);
    }

    void OnBatchError(int batch, Dictionary<string, object> errorTable)
    {
        int code = StatusCode(errorTable);
        // Any 2xx is the collector taking the batch, whatever the queue thinks of the answer's body.
        bool accepted = code >= 200 && code <= 299;
        BatchAnswered(batch, accepted);
        if (!accepted) EventErrorCallback(errorTable);
    }

    void BatchAnswered(int batch, bool accepted)
    {
        if (!m_batchInFlight || batch != m_batchNumber) return;
        m_batchInFlight = false;
        int delivered = m_inFlightPages;
        m_inFlightPages = 0;
        if (!accepted) return;
        m_localStorage.RemovePages(m_inFlightStart, delivered);
        // The rest of the store, and events stored while this batch was out, go now rather than wait for the next flush.
        if (m_localStorage.PageCount > 0 && ShouldSendEvents())
        {
            var url = GetAPIEndPoint();
            if (!string.IsNullOrEmpty(url)) SendStoredPages(url, CurrentPlayerId(), null);
        }
    }

    public void EventSuccessCallback(ResponseObjectHandler handler) { }

    public void EventErrorCallback(Dictionary<string, object> errorTable)
    {
        Log.Error("EventErrorCallback");
        int code = StatusCode(errorTable);
        FirebaseManager.LogMessage("EventErrorCallback statusCode: " + code.ToString(CultureInfo.InvariantCulture) + ", vendorID: " + VendorID.get);
        FirebaseManager.LogException(new Exception("EventErrorCallback"));
    }

    static int StatusCode(Dictionary<string, object> errorTable)
    {
        if (errorTable == null || !errorTable.TryGetValue("code", out var code)) return -2;
        return code switch
        {
            int i => i,
            long l when l >= int.MinValue && l <= int.MaxValue => (int)l,
            float f when float.IsFinite(f) => (int)f,
            double d when double.IsFinite(d) => (int)d,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
            _ => -2,
        };
    }

    static string CurrentPlayerId() => Zozidovi.Server?.GetPlayerID() ?? "";

    /// <summary>The event as compact JSON with the player id filled in; non-finite numbers are left out.</summary>
    static string EncodeEvent(Hashtable table, string playerId)
    {
        var copy = new Dictionary<string, object>(table.Count);
        foreach (DictionaryEntry entry in table)
        {
            if (entry.Key is not string key) continue;
            if (!BaseSchema.IsFinite(entry.Value))
            {
                Log.Warning("Analytics: a non-finite number under \"" + key + "\" is left out of the event.");
                continue;
            }
            copy[key] = entry.Value;
        }
        if (!copy.TryGetValue(PLAYER_ID_KEY, out var id) || id is not string { Length: > 0 }) copy[PLAYER_ID_KEY] = playerId;
        var text = JsonSerializer.JsonEncode(copy, false);
        if (text == null) Log.Warning("Analytics: an event could not be written as JSON and is left out.");
        return text;
    }

    /// <summary>
    /// A stored page as it goes out, read in one pass of a JSON reader: the text as it is, or with the current
    /// player id put in where it has none; null when the page holds no event (not one JSON object, or an
    /// empty one).
    /// </summary>
    static string StoredEvent(string pageText, string playerId)
    {
        if (string.IsNullOrEmpty(pageText)) return null;
        var bytes = Encoding.UTF8.GetBytes(pageText);
        int properties = 0;
        long idStart = -1, idEnd = -1, open = -1;
        bool hasId = false;
        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            open = reader.TokenStartIndex;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isId = reader.ValueTextEquals(s_playerIdKeyUtf8);
                properties++;
                reader.Read();
                long start = reader.TokenStartIndex;
                if (isId) hasId = reader.TokenType == JsonTokenType.String && reader.GetString().Length > 0;
                reader.Skip();
                if (isId)
                {
                    idStart = start;
                    idEnd = reader.BytesConsumed;
                }
            }
            // Only white space may follow the object.
            if (reader.Read()) return null;
        }
        catch (JsonException)
        {
            return null;
        }
        if (properties == 0) return null;
        if (hasId) return pageText;
        var id = Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(playerId ?? ""));
        var text = new MemoryStream(bytes.Length + id.Length + PLAYER_ID_KEY.Length + 4);
        if (idStart >= 0)
        {
            // The id is there but empty or not a text: its value is replaced.
            text.Write(bytes, 0, (int)idStart);
            text.Write(id);
            text.Write(bytes, (int)idEnd, bytes.Length - (int)idEnd);
        }
        else
        {
            text.Write(bytes, 0, (int)open + 1);
            text.Write(Encoding.UTF8.GetBytes("\"" + PLAYER_ID_KEY + "\":"));
            text.Write(id);
            text.WriteByte((byte)',');
            text.Write(bytes, (int)open + 1, bytes.Length - (int)open - 1);
        }
        return Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length);
    }
}
