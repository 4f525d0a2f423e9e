/*
 * Stands in for the static side of one Java class. Set-up code fills it through chained calls that
 * register method bodies, fields and a constructor, and JavaBridge stores it under its class name.
 * JavaClass then looks it up and calls the internal members, which catch and log what a body
 * throws so that the caller gets null instead of an exception.
 */
using System.Collections.Concurrent;

namespace Engine.Android;

/// <summary>The desktop side of one Java class: its static methods, static fields and constructor.</summary>
public sealed class JavaClassHandler
{
    readonly ConcurrentDictionary<string, Func<object[], object>> m_statics = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from stored values so that TryGetStatic can tell a function to run from a value
    /// to return.
    /// </summary>
    readonly ConcurrentDictionary<string, Func<object>> m_fieldReaders = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, object> m_fields = new(StringComparer.Ordinal);
    Func<object[], JavaObject> m_constructor;

    public JavaClassHandler(string className)
    {
        // JavaClass turns a null name into empty text, so a blank name is refused here and cannot
        // become a registry key.
        if (string.IsNullOrWhiteSpace(className)) throw new ArgumentException("A Java class handler needs a class name.", nameof(className));
        ClassName = className;
    }

    public string ClassName { get; }

    public JavaClassHandler OnStatic(string method, Func<object[], object> body)
    {
        m_statics[method] = body;
        return this;
    }

    /// <summary>
    /// The wrapper returns null, which makes it bind to the Func overload; without that return the
    /// call would come back to this one.
    /// </summary>
    public JavaClassHandler OnStatic(string method, Action<object[]> body) => OnStatic(method, args =>
    {
        body(args);
        return null;
    });

    /// <summary>A static field with a stored value, which the caller may also set.</summary>
    public JavaClassHandler StaticField(string name, object value)
    {
        m_fields[name] = value;
        return this;
    }

    /// <summary>A static field read live on every access (the current activity, say).</summary>
    public JavaClassHandler StaticField(string name, Func<object> reader)
    {
        m_fieldReaders[name] = reader;
        return this;
    }

    public JavaClassHandler OnConstruct(Func<object[], JavaObject> constructor)
    {
        m_constructor = constructor;
        return this;
    }

    /// <summary>
    /// False means only that no such method is registered. A body that throws still gives true with
    /// a null result, so JavaClass does not report the method as missing and its caller gets the
    /// default.
    /// </summary>
    internal bool TryCallStatic(string method, object[] args, out object result)
    {
        result = null;
        if (method == null || !m_statics.TryGetValue(method, out var body)) return false;
        try
        {
            result = body(args ?? Array.Empty<object>());
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Java bridge: {ClassName}.{method}");
        }
        return true;
    }

    /// <summary>
    /// A live reader wins over a stored value of the same name, and a reader that throws counts as
    /// found with null.
    /// </summary>
    internal bool TryGetStatic(string field, out object value)
    {
        value = null;
        if (field == null) return false;
        if (m_fieldReaders.TryGetValue(field, out var reader))
        {
            try { value = reader(); }
            catch (Exception e) { Log.Exception(e, $"Java bridge: {ClassName}.{field}"); }
            return true;
        }
        // A stored null also counts as found, so it yields the default without a warning.
        return m_fields.TryGetValue(field, out value);
    }

    /// <summary>
    /// Creates the field if it was not declared; a null name is ignored.
    /// </summary>
    internal void SetStatic(string field, object value)
    {
        if (field != null) m_fields[field] = value;
    }

    /// <summary>
    /// Null stands for both a missing constructor, reported once, and one that threw, which is
    /// logged each time.
    /// </summary>
    internal JavaObject Construct(object[] args)
    {
        if (m_constructor == null)
        {
            JavaValues.ReportOnce($"{ClassName} has no constructor.");
            return null;
        }
        try
        {
            return m_constructor(args ?? Array.Empty<object>());
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Java bridge: new {ClassName}");
            return null;
        }
    }
}
