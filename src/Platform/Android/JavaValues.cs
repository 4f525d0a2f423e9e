using System.Collections.Concurrent;
using System.Globalization;

namespace Engine.Android;

/// <summary>Turns what a desktop handler answered into the type the caller asked for.</summary>
internal static class JavaValues
{
    static readonly ConcurrentDictionary<string, byte> s_reported = new();

    internal static T Convert<T>(object value, string what)
    {
        if (value == null) return default;
        if (value is T t) return t;
        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
                return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
        }
        ReportOnce($"{what} answered a {value.GetType().Name}, not a {typeof(T).Name}; the default is used.");
        return default;
    }

    /// <summary>Logs a line once per process: a missing handler called every frame must not flood the log.</summary>
    internal static void ReportOnce(string message)
    {
        if (s_reported.TryAdd(message, 0)) Log.Warning("Java bridge: " + message);
    }
}
