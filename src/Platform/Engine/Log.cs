/*
 * Hands each log line, on the calling thread, to every registered sink in turn. Writers read the
 * sink array without taking the lock, which works because adding or removing a sink never alters
 * an array in place: it builds a new one under the lock and swaps it in.
 */
namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Every line goes to the sinks; the default sink is standard error.</summary>
public static class Log
{
    static readonly object s_lock = new();
    static Action<LogLevel, string>[] s_sinks = { DefaultSink };

    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context = null) =>
        Write(LogLevel.Error, (context == null ? "" : context + ": ") + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    public static void Write(LogLevel level, string message)
    {
        // The loop keeps this one array, so a sink added or removed meanwhile, even by a running
        // sink, counts only from the next call.
        var sinks = s_sinks;
        foreach (var sink in sinks)
        {
            try { sink(level, message); }
            catch { /* a broken sink must not break the caller */ }
        }
    }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (s_lock) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        // Drops every entry equal to the delegate, so a sink added twice goes in one call; an
        // unknown one changes nothing.
        lock (s_lock) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    static void DefaultSink(LogLevel level, string message)
    {
        if (!EchoToConsole) return;
        Console.Error.WriteLine(level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        } + message);
    }
}
