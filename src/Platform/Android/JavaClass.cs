namespace Engine.Android;

/// <summary>
/// A handle on a Java class by name, answered by the handler registered for it in <see cref="JavaBridge"/>.
/// A class with no handler logs once and answers the default to every call.
/// </summary>
public sealed class JavaClass
{
    public JavaClass(string className)
    {
        ClassName = className ?? "";
    }

    public string ClassName { get; }

    /// <summary>Whether a desktop handler stands in for this class.</summary>
    public bool IsAvailable => JavaBridge.TryGetHandler(ClassName, out _);

    public void CallStatic(string method, params object[] args) => Invoke(method, args);

    public T CallStatic<T>(string method, params object[] args) => JavaValues.Convert<T>(Invoke(method, args), $"{ClassName}.{method}");

    public T GetStatic<T>(string field)
    {
        if (!JavaBridge.TryGetHandler(ClassName, out var handler))
        {
            JavaValues.ReportOnce($"no handler for the Java class '{ClassName}' (field '{field}').");
            return default;
        }
        if (handler.TryGetStatic(field, out var value)) return JavaValues.Convert<T>(value, $"{ClassName}.{field}");
        JavaValues.ReportOnce($"{ClassName} has no static field '{field}'.");
        return default;
    }

    public void SetStatic<T>(string field, T value)
    {
        if (JavaBridge.TryGetHandler(ClassName, out var handler)) handler.SetStatic(field, value);
        else JavaValues.ReportOnce($"no handler for the Java class '{ClassName}' (field '{field}').");
    }

    /// <summary>A new instance made by the class's handler; null when it has none.</summary>
    public JavaObject New(params object[] args)
    {
        if (JavaBridge.TryGetHandler(ClassName, out var handler)) return handler.Construct(args);
        JavaValues.ReportOnce($"no handler for the Java class '{ClassName}' (constructor).");
        return null;
    }

    object Invoke(string method, object[] args)
    {
        if (!JavaBridge.TryGetHandler(ClassName, out var handler))
        {
            JavaValues.ReportOnce($"no handler for the Java class '{ClassName}' (method '{method}').");
            return null;
        }
        if (handler.TryCallStatic(method, args, out var result)) return result;
        JavaValues.ReportOnce($"{ClassName} has no static method '{method}'.");
        return null;
    }

    public override string ToString() => ClassName;
}
