using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Input;
using Engine.Rendering;
using Engine.Rendering.Drawing;
using Engine.UI;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The framework's collections over value types that the window's thread first calls in its first frame and its
/// close. The runtime compiles each such method at its first call, a fifth of a millisecond or so apiece, because
/// code compiled ahead of time holds none of them (the framework's generic code over another library's types);
/// compiled here, on a thread of its own while the window opens, the first frame finds them ready. Compiling runs
/// none of them, and nothing else is touched. The runtime leaves some of the smallest (a list's Clear, Add and
/// indexer among them) to their first call all the same; the rest, about fifty, come off the window's thread.
/// </summary>
internal static class FirstFrameCode
{
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    const string Constructor = ".ctor";

    /// <summary>Each type with the names of the methods compiled for it (every overload of a name).</summary>
    internal static (Type Type, string[] Methods)[] Methods() =>
    [
        (typeof(List<Vector3>), [Constructor]),
        (typeof(List<float>), [Constructor]),
        (typeof(List<Color>), [Constructor]),
        (typeof(List<(float, int)>), [Constructor]),
        (typeof(List<(uint, int)>), [Constructor]),
        (typeof(List<>).MakeGenericType(Nested(typeof(RenderListSnapshot), "Entry")), [Constructor, "Clear"]),
        (typeof(List<Rectangle>), [Constructor, "Clear", "Add", "AddWithResize", "Grow", "GetNewCapacity", "set_Capacity"]),
        (typeof(List<UIDrawItem>), ["Clear", "Add", "AddWithResize", "Grow", "GetNewCapacity", "set_Capacity", "get_Count", "get_Item"]),
        (typeof(List<bool>), ["Clear", "get_Count", "get_Item", "set_Item"]),
        (typeof(Dictionary<(uint, int), object>), [Constructor, "get_Values", "Clear"]),
        (typeof(Dictionary<(uint, int), object>.ValueCollection), [Constructor, "GetEnumerator"]),
        (typeof(Dictionary<(uint, int), object>.ValueCollection.Enumerator), [Constructor, "MoveNext", "Dispose"]),
        (typeof(Dictionary<string, float>), [Constructor, "Clear"]),
        (typeof(Dictionary<string, Vector3>), ["Clear"]),
        (typeof(Dictionary<string, Vector4>), [Constructor]),
        (typeof(Dictionary<string, Color>), [Constructor]),
        (typeof(Dictionary<RenderTexture, RedrawnTexels>), ["Clear"]),
        (typeof(Queue<>).MakeGenericType(Nested(typeof(HostPointerSource), "Change")), [Constructor, "get_Count"]),
        (typeof(HashSet<Key>), [Constructor, "Clear", "Contains", "FindItemIndex"]),
        (typeof(HashSet<uint>), [Constructor, "Add", "AddIfNotPresent", "Initialize", "GetBucketRef"]),
        (typeof(OrderedDictionary<int, object>), ["get_Values", "get_Count", "Clear"]),
        (typeof(OrderedDictionary<int, object>.ValueCollection), [Constructor, "get_Count"]),
        (typeof(Raylib_cs.Shader?), ["get_Value"]),
    ];

    static int s_started;

    /// <summary>Starts <see cref="Prepare"/> on a thread of its own, once in the process (its first window).</summary>
    public static void StartOnce()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        new Thread(Prepare) { IsBackground = true, Name = "First frame's code" }.Start();
    }

    /// <summary>Compiles every listed method; one that cannot be compiled here is left to its first call.</summary>
    public static void Prepare()
    {
        try
        {
            foreach (var method in Resolve())
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // Only time is lost: whatever is not compiled here is compiled at its first call, as without this.
        }
    }

    /// <summary>The listed methods as found on this runtime.</summary>
    internal static List<MethodBase> Resolve()
    {
        var found = new List<MethodBase>();
        foreach (var (type, names) in Methods())
            foreach (var name in names)
                found.AddRange(Find(type, name));
        return found;
    }

    internal static IEnumerable<MethodBase> Find(Type type, string name) =>
        name == Constructor ? type.GetConstructors(Members) : type.GetMethods(Members).Where(m => m.Name == name);

    static Type Nested(Type outer, string name) =>
        outer.GetNestedType(name, BindingFlags.NonPublic | BindingFlags.Public) ?? throw new MissingMemberException(outer.FullName, name);
}
