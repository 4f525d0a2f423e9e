namespace TLAnalytics.Analytics;

/// <summary>
/// The analytics parameter family: one class per key fixes the key text and its value type, so a key is
/// spelled once and a value of the wrong type is refused. The keyed classes are generated at build time
/// from the list in AnalyticParameterTypes.keys; the numbered generic parameters are below.
/// </summary>
public static partial class AnalyticParameterTypes
{
    public interface BaseParameterType
    {
        string Name();
        Type Type();
    }

    /// <summary>A parameter class whose key and type are given once, by its declaration.</summary>
    public abstract class Key<TValue>(string name) : BaseParameterType
    {
        public string Name() => name;
        public Type Type() => typeof(TValue);
    }

    static readonly Dictionary<Type, BaseParameterType> s_typesPool = new();

    /// <summary>The one shared instance of class <typeparamref name="T"/>, made on first request.</summary>
    public static BaseParameterType GetParameterType<T>() where T : BaseParameterType, new()
    {
        if (!s_typesPool.TryGetValue(typeof(T), out var instance))
        {
            instance = new T();
            s_typesPool[typeof(T)] = instance;
        }
        return instance;
    }

    /// <summary>A numbered parameter "generic_" + type word + "_" + index.</summary>
    public class GenericParameter<T> : BaseParameterType
    {
        protected int m_index;
        protected string m_type;

        public GenericParameter(int index)
        {
            m_index = index;
            m_type = TypeWord(typeof(T));
        }

        public string Name() => "generic_" + m_type + "_" + m_index.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public Type Type() => typeof(T);

        static string TypeWord(Type type)
        {
            if (type == typeof(int)) return "int";
            if (type == typeof(string)) return "string";
            if (type == typeof(float)) return "float";
            if (type == typeof(bool)) return "bool";
            return "unkown";
        }
    }

    public sealed class GenericParameter0<T>() : GenericParameter<T>(0);
    public sealed class GenericParameter1<T>() : GenericParameter<T>(1);
    public sealed class GenericParameter2<T>() : GenericParameter<T>(2);
    public sealed class GenericParameter3<T>() : GenericParameter<T>(3);
    public sealed class GenericParameter4<T>() : GenericParameter<T>(4);
}
