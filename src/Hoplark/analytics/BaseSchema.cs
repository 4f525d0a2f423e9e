using System.Collections;
using TLCore;
using TLCore.Utils;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>An analytics event: a name and a table from parameter key to value.</summary>
public abstract class BaseSchema
{
    /// <summary>The backend game id written as "game_info_id"; a build constant.</summary>
    public const string GAME_INFO_ID = "hoplark";

    protected string m_eventName;
    protected readonly Dictionary<string, object> m_dataDict = new();

    protected BaseSchema()
    {
        SetDictValue<EventInfoCreated>(TimeUtils.GetEpochTimeMills());
        SetDictValue<EventInfoTimezoneOffset>(TimeUtils.GetUTCOffsetHours());
        SetDictValue<AppSessionID>(AnalyticsManager.ENGINE_SESSION_ID);
        SetDictValue<GameSessionID>(AnalyticsManager.SESSION_ID);
        SetDictValue<GameDeviceVersion>(TLCore.Utils.Application.GetApplicationVersion());
        SetDictValue<GameInfoID>(GAME_INFO_ID);
        // Before the backend client exists these are missing and store nothing.
        SetDictValue<GamePlayerID>(Zozidovi.Server?.GetPlayerID());
        SetDictValue<AppInstallID>(Zozidovi.Server?.GetInstallID());
        SetDictValue<GameDevicePlatform>(Zozidovi.Server?.GetPlatformID());
        SetDictValue<GameVendorID>(VendorID.get);
    }

    public string EventName => m_eventName;

    /// <summary>
    /// Stores the value under K's key when its runtime type is exactly K's type; drops it otherwise.
    /// A NaN or infinite number is dropped too: JSON has no form for it, and one would spoil the batch.
    /// </summary>
    public void SetDictValue<K>(object value) where K : BaseParameterType, new()
    {
        if (value == null || !IsFinite(value)) return;
        var type = GetParameterType<K>();
        if (type.Type() != value.GetType()) return;
        m_dataDict[type.Name()] = value;
    }

    /// <summary>Stores a text only when it is not empty, for the parameters written only then.</summary>
    protected void SetTextIfNotEmpty<K>(string value) where K : BaseParameterType, new()
    {
        if (!string.IsNullOrEmpty(value)) SetDictValue<K>(value);
    }

    internal static bool IsFinite(object value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        _ => true,
    };

    public V GetDictValue<K, V>() where K : BaseParameterType, new()
    {
        var type = GetParameterType<K>();
        if (type.Type() == typeof(V) && m_dataDict.TryGetValue(type.Name(), out var v) && v is V typed) return typed;
        return default;
    }

    public virtual void ApplySpecialParams()
    {
        SetDictValue<EventInfoType>(m_eventName ?? "");
        SetDictValue<GamePlayerID>(Zozidovi.Server?.GetPlayerID());
        SetDictValue<EventInfoSubmitted>(TimeUtils.GetEpochTimeMills());
    }

    public Hashtable GetDataHastable()
    {
        ApplySpecialParams();
        var copy = new Hashtable(m_dataDict.Count);
        foreach (var pair in m_dataDict) copy[pair.Key] = pair.Value;
        return copy;
    }

    public Dictionary<string, object> GetDataDictionary()
    {
        ApplySpecialParams();
        return m_dataDict;
    }
}
