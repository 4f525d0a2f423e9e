using System.Text.Json;
using Engine;

namespace Vendors.Attribution;

/// <summary>
/// Stand-in of an install-attribution SDK. It records every call, answers its start with a request
/// report and organic conversion data on a later frame (through <see cref="AttributionSdkBehaviour"/>),
/// and attributes cross-promotion clicks with a made-up store link. Nothing is sent anywhere; the
/// developer key, app id and customer user id are kept but never written to the log.
/// </summary>
public sealed class AttributionSdk
{
    public const int REQUEST_OK = 200;
    public const string ORGANIC_CONVERSION_DATA = "{\"af_status\":\"Organic\",\"is_first_launch\":true}";
    public const string STORE_LINK_BASE = "https://store.invalid/app/";

    static AttributionSdk s_current;

    /// <summary>The SDK the game talks to; a test puts a fresh one in place.</summary>
    public static AttributionSdk Current
    {
        get => s_current ??= new AttributionSdk();
        set => s_current = value;
    }

    readonly List<string> m_calls = new();
    // A class, not a tuple: a list of a value type is compiled when first used, on the first frame's path.
    sealed record Pending(int afterFrame, Action action);
    readonly List<Pending> m_pending = new();
    readonly List<AttributionInAppEvent> m_sentEvents = new();
    readonly List<AttributionCrossPromoCall> m_impressions = new();
    readonly List<AttributionCrossPromoCall> m_clicks = new();
    readonly List<(string tag, string text)> m_logLines = new();
    IAttributionConversionData m_callbackObject;

    public AttributionSdk(string deviceId = null) =>
        DeviceId = deviceId ?? "sim-" + Guid.NewGuid().ToString("N").Substring(0, 16);

    // ----- how the stand-in behaves -----
    /// <summary>Whether the start's conversion data arrives (else the failure callback does).</summary>
    public bool ConversionDataSucceeds { get; set; } = true;
    public string ConversionData { get; set; } = ORGANIC_CONVERSION_DATA;
    /// <summary>Whether a click's store link is reported inside the attribute call (else on a later frame).</summary>
    public bool ReportsStoreLinkDuringCall { get; set; }

    // ----- what it was told -----
    public IReadOnlyList<string> Calls => m_calls;
    public bool IsInitialised { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsStopped { get; private set; }
    public string DeveloperKey { get; private set; }
    public string AppId { get; private set; }
    public string CustomerUserId { get; private set; }
    public string DeviceId { get; }
    public IAttributionConversionData CallbackObject => m_callbackObject;
    /// <summary>In-app events accepted while not stopped.</summary>
    public IReadOnlyList<AttributionInAppEvent> SentEvents => m_sentEvents;
    public IReadOnlyList<AttributionCrossPromoCall> Impressions => m_impressions;
    public IReadOnlyList<AttributionCrossPromoCall> Clicks => m_clicks;
    public IReadOnlyList<(string tag, string text)> LogLines => m_logLines;
    public int PendingCount => m_pending.Count;

    /// <summary>The report of each request to the vendor; the start's request is the first.</summary>
    public event EventHandler<AttributionRequestEventArgs> RequestResponse;

    public void InitSdk(string developerKey, string appId, IAttributionConversionData callbackObject)
    {
        m_calls.Add("initSdk");
        DeveloperKey = developerKey;
        AppId = appId;
        m_callbackObject = callbackObject;
        IsInitialised = true;
        Log.Info("Simulated attribution SDK: initialised " + (string.IsNullOrEmpty(developerKey) ? "without a developer key" : "with a developer key"));
    }

    public void StartSdk()
    {
        m_calls.Add("startSdk");
        if (!IsInitialised)
        {
            Log.Warning("Simulated attribution SDK: start before initialisation ignored");
            return;
        }
        IsStarted = true;
        IsStopped = false;
        Later(() =>
        {
            if (IsStopped) return;
            RequestResponse?.Invoke(this, new AttributionRequestEventArgs(REQUEST_OK, "start"));
            if (ConversionDataSucceeds) m_callbackObject?.onConversionDataSuccess(ConversionData);
            else m_callbackObject?.onConversionDataFail("Simulated conversion data failure");
        });
    }

    public void Stop(bool isSdkStopped)
    {
        m_calls.Add(isSdkStopped ? "stop(true)" : "stop(false)");
        IsStopped = isSdkStopped;
        if (isSdkStopped) Log.Info("Simulated attribution SDK: stopped");
    }

    public void SetCustomerUserId(string id)
    {
        m_calls.Add("setCustomerUserId");
        CustomerUserId = id;
    }

    public string GetAttributionId()
    {
        m_calls.Add("getAttributionId");
        return DeviceId;
    }

    public void SendEvent(string eventName, Dictionary<string, string> values)
    {
        m_calls.Add("sendEvent " + eventName);
        if (IsStopped) return;
        m_sentEvents.Add(new AttributionInAppEvent(eventName, Copy(values)));
    }

    public void AttributeAndOpenStore(string appId, string campaign, Dictionary<string, string> parameters, IAttributionConversionData callbackObject)
    {
        m_calls.Add("attributeAndOpenStore");
        if (IsStopped) return;
        m_clicks.Add(new AttributionCrossPromoCall(appId, campaign, Copy(parameters)));
        var link = STORE_LINK_BASE + Uri.EscapeDataString(appId ?? "") + "?c=" + Uri.EscapeDataString(campaign ?? "");
        if (ReportsStoreLinkDuringCall) callbackObject?.onOpenStoreLinkGenerated(link);
        else Later(() => callbackObject?.onOpenStoreLinkGenerated(link));
    }

    public void RecordCrossPromoteImpression(string appId, string campaign, Dictionary<string, string> parameters)
    {
        m_calls.Add("recordCrossPromoteImpression");
        if (IsStopped) return;
        m_impressions.Add(new AttributionCrossPromoCall(appId, campaign, Copy(parameters)));
    }

    public void AFLog(string tag, string text)
    {
        m_logLines.Add((tag, text));
        Log.Info("[attribution SDK] " + tag + ": " + text);
    }

    /// <summary>A callback's JSON text as a table; anything that is not a JSON object gives an empty table.</summary>
    public Dictionary<string, object> CallbackStringToDictionary(string text)
    {
        var table = new Dictionary<string, object>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return table;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return table;
            foreach (var p in doc.RootElement.EnumerateObject()) table[p.Name] = Value(p.Value);
        }
        catch (JsonException)
        {
            Log.Warning("Simulated attribution SDK: callback text is not JSON");
        }
        return table;
    }

    /// <summary>The player opens the game from an attribution link (deep link); the answer comes on a later frame.</summary>
    public void SimulateAppOpen(string attributionData, bool succeeds = true) =>
        Later(() =>
        {
            if (succeeds) m_callbackObject?.onAppOpenAttribution(attributionData);
            else m_callbackObject?.onAppOpenAttributionFailure(attributionData);
        });

    /// <summary>The SDK reports a further request (it does so on its own schedule).</summary>
    public void SimulateRequestReport() => Later(() => RequestResponse?.Invoke(this, new AttributionRequestEventArgs(REQUEST_OK, "request")));

    /// <summary>Runs the messages queued before this frame; called by the SDK's component every frame.</summary>
    internal void Deliver(int frame)
    {
        // Called every frame: nothing queued, nothing made.
        if (m_pending.Count == 0) return;
        var due = m_pending.Where(p => p.afterFrame < frame).ToList();
        if (due.Count == 0) return;
        m_pending.RemoveAll(p => p.afterFrame < frame);
        foreach (var (_, action) in due)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "[attribution SDK] callback"); }
        }
    }

    void Later(Action action) => m_pending.Add(new Pending(EngineLoop.Current?.Time.FrameCount ?? 0, action));

    static IReadOnlyDictionary<string, string> Copy(Dictionary<string, string> values) =>
        values == null ? new Dictionary<string, string>() : new Dictionary<string, string>(values);

    static object Value(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.Null => null,
        _ => e.GetRawText(),
    };
}
