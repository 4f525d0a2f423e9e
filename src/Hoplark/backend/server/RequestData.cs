/*
 * Holds a request's data and converts it to and from the table with "args", "time" and "uri";
 * argsString stays out of that table. GetJson encodes the table as text, and FromHashtable reads
 * it back.
 */
using TLCore.Utils;

namespace TLServer.Server;

/// <summary>The data of one request: its arguments, creation time and signed URL.</summary>
public sealed class RequestData
{
    public Dictionary<string, object> args = new();
    public long time = TimeUtils.GetEpochTimeMills();
    public string uri;
    public string argsString;

    public Dictionary<string, object> GenerateHashTable() => new()
    {
        ["args"] = args,
        ["time"] = time,
        ["uri"] = uri,
    };

    public string GetJson() => JsonSerializer.JsonEncode(GenerateHashTable(), false);

    public static RequestData FromHashtable(Dictionary<string, object> table)
    {
        var data = new RequestData();
        if (table == null) return data;
        if (table.TryGetValue("args", out var a) && a is Dictionary<string, object> args) data.args = args;
        // A missing or unreadable time leaves the moment of this call, set by the field's
        // initialiser.
        if (table.TryGetValue("time", out var t)) data.time = ToLong(t, data.time);
        if (table.TryGetValue("uri", out var u)) data.uri = u as string;
        return data;
    }

    /// <summary>
    /// Decoded numbers may arrive in several types. Fractions are cut off, so 3.9 gives 3; "12"
    /// gives 12; "abc" or null gives the fallback.
    /// </summary>
    internal static long ToLong(object value, long fallback) => value switch
    {
        int i => i,
        long l => l,
        float f => (long)f,
        double d => (long)d,
        string s when long.TryParse(s, out var p) => p,
        _ => fallback,
    };
}
