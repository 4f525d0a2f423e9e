/*
 * Imitates a Java instance with two tables, one of method bodies and one of field values. Set-up
 * code fills them through OnCall and WithField, which return the object for chaining, as
 * DesktopActivity does for itself and its player view. Callers then use Call, Get and Set; typed
 * results pass through JavaValues.Convert, which falls back to the default when a value does not
 * fit.
 */
using System.Collections.Concurrent;

namespace Engine.Android;

/// <summary>
/// A desktop stand-in of one Java object: instance methods and fields by name. Handlers are added by
/// whoever stands in for the Java side; a call to a missing method logs once and answers the default.
/// </summary>
public class JavaObject
{
    /// <summary>
    /// Names are compared ordinally, so a call must match the registered capitals exactly.
    /// </summary>
    readonly ConcurrentDictionary<string, Func<object[], object>> m_methods = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, object> m_fields = new(StringComparer.Ordinal);

    public JavaObject(string className)
    {
        ClassName = className ?? "";
    }

    public string ClassName { get; }

    // ----- standing in -----

    public JavaObject OnCall(string method, Func<object[], object> body)
    {
        // Registering a name again replaces the earlier body.
        m_methods[method] = body;
        return this;
    }

    public JavaObject OnCall(string method, Action<object[]> body) => OnCall(method, args =>
    {
        body(args);
        return null;
    });

    public JavaObject WithField(string name, object value)
    {
        m_fields[name] = value;
        return this;
    }

    public bool HasMethod(string method) => method != null && m_methods.ContainsKey(method);

    // ----- calling -----

    public void Call(string method, params object[] args) => Invoke(method, args);

    /// <summary>
    /// A body that returns the int 5 gives "5" to Call&lt;string&gt;, while one that returns "abc"
    /// gives 0 to Call&lt;int&gt; and one warning.
    /// </summary>
    public T Call<T>(string method, params object[] args) => JavaValues.Convert<T>(Invoke(method, args), $"{ClassName}.{method}");

    public T Get<T>(string field)
    {
        // A field holding null is present, so it gives the default without the missing-field
        // warning.
        if (field != null && m_fields.TryGetValue(field, out var value)) return JavaValues.Convert<T>(value, $"{ClassName}.{field}");
        JavaValues.ReportOnce($"{ClassName} has no field '{field}'.");
        return default;
    }

    public void Set<T>(string field, T value)
    {
        if (field == null) return;
        // The value is stored under its own type and converted only on reading: Set<int> with 3,
        // then Get<float>, gives 3.
        m_fields[field] = value;
    }

    /// <summary>
    /// A missing method and a body that throws both end in null, so a typed caller sees the default
    /// either way; only the log tells them apart.
    /// </summary>
    object Invoke(string method, object[] args)
    {
        if (method == null || !m_methods.TryGetValue(method, out var body))
        {
            JavaValues.ReportOnce($"{ClassName} has no method '{method}'.");
            return null;
        }
        try
        {
            return body(args ?? Array.Empty<object>());
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Java bridge: {ClassName}.{method}");
            return null;
        }
    }

    public override string ToString() => ClassName;
}
