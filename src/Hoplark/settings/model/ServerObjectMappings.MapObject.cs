/*
 * Fixes a field's shape when its key is bound, so an unsupported type stops the building of the
 * key table instead of surfacing during parsing. The constructor asks KindOf, which recurses into
 * array elements and dictionary values. Construct makes nested objects, and their constructors
 * build their own classes' tables.
 */
using System.Reflection;
using TLServer.Requests;

namespace TLServer.Server;

public static partial class ServerObjectMappings
{
    /// <summary>One binding of a key table: the field and whether it is written when only uploadable fields are.</summary>
    public sealed class MapObject
    {
        public readonly FieldInfo field;
        public readonly bool uploadable;
        internal readonly FieldKind kind;

        public MapObject(FieldInfo field, bool uploadable)
        {
            this.field = field;
            this.uploadable = uploadable;
            // A null kind throws; EnsureTable then removes the unfinished table and rethrows, so
            // the next object of the class tries again.
            kind = KindOf(field.FieldType)
                ?? throw new InvalidOperationException($"{field.DeclaringType?.Name}.{field.Name} has a type ({field.FieldType.Name}) that cannot be mapped.");
        }

        internal static FieldKind? KindOf(Type type)
        {
            if (IsScalarType(type)) return FieldKind.Scalar;
            if (typeof(ServerObjectBase).IsAssignableFrom(type) && !type.IsAbstract) return FieldKind.Nested;
            // An int[][] is an Array of Arrays, but an array of typed dictionaries gives null. An
            // array of decoded JSON tables passes, because such a table counts as Scalar.
            if (type.IsArray && type.GetArrayRank() == 1)
                return KindOf(type.GetElementType()) is FieldKind.Dictionary or null ? null : FieldKind.Array;
            if (IsDictionaryType(type)) return KindOf(type.GetGenericArguments()[1]) == null ? null : FieldKind.Dictionary;
            return null;
        }

        /// <summary>bool, int, long, float, string, or a decoded JSON table kept as it is.</summary>
        internal static bool IsScalarType(Type type) =>
            type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float)
            || type == typeof(string) || type == typeof(Dictionary<string, object>);

        internal static bool IsDictionaryType(Type type) =>
            type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)
            && type.GetGenericArguments()[0] == typeof(string) && type != typeof(Dictionary<string, object>);

        /// <summary>
        /// A non-public parameterless constructor is enough; a class without one throws here.
        /// </summary>
        internal static ServerObjectBase Construct(Type type) => (ServerObjectBase)Activator.CreateInstance(type, nonPublic: true);
    }
}
