using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;
using Engine.Storage;
using TLCore.Utils;

namespace TLCore.UnitTest;

/// <summary>
/// Finds every marked test routine when it is made, groups them by mode and group name (groups in name
/// order, tests by priority), runs the edit-mode tests one after another as a waiting routine and writes
/// the results as JSON into the data folder.
/// </summary>
public sealed partial class TLUnitTestNodeManager
{
    public const string RESULTS_FOLDER = "TLTools";
    public const string RESULTS_SUBFOLDER = "tmp";
    public const string RESULTS_FILE_PREFIX = "TovrelUnitTestResults_";
    public const string RESULTS_FILE_EXTENSION = ".json";

    Dictionary<string, List<TLUnitTestNodeInfo>> m_nodeInfoGroupEDIT;
    Dictionary<string, List<TLUnitTestNodeInfo>> m_nodeInfoGroupPLAY;

    readonly IEnumerable<Type> m_types;
    List<TLUnitTestNodeInfo> m_allNodes = new();
    List<TLUnitTestNodeInfo> m_editNodes = new();
    List<TLUnitTestNodeInfo> m_playNodes = new();

    /// <summary>Discovers the marked routines of the program's loaded code.</summary>
    public TLUnitTestNodeManager() : this(LoadedTypes()) { }

    /// <summary>Discovers the marked routines of these classes only.</summary>
    internal TLUnitTestNodeManager(IEnumerable<Type> types)
    {
        m_types = types ?? Array.Empty<Type>();
        GetAllAtributes();
        SortNodeInfoList();
        AddNodeInfoToDictionary();
        SortNodeInfoDictionaries();
    }

    public Dictionary<string, List<TLUnitTestNodeInfo>> NodeInfoGroupEDIT => m_nodeInfoGroupEDIT;
    public Dictionary<string, List<TLUnitTestNodeInfo>> NodeInfoGroupPLAY => m_nodeInfoGroupPLAY;

    // ----- discovery -----

    void GetAllAtributes()
    {
        var nodes = new List<TLUnitTestNodeInfo>();
        foreach (var type in m_types)
        {
            MethodInfo[] methods;
            try
            {
                methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException)
            {
                continue;
            }
            foreach (var method in methods)
            {
                if (!method.IsDefined(typeof(TLUnitTestAttribute), true)) continue;
                var callback = new TLUnitTestCallback();
                nodes.Add(new TLUnitTestNodeInfo(method.DeclaringType?.FullName, method.Name, method, callback));
            }
        }
        m_allNodes = nodes.OrderBy(n => n.GroupName ?? "", StringComparer.Ordinal).ToList();
    }

    void SortNodeInfoList()
    {
        m_editNodes = m_allNodes.Where(n => n.UnitTestType == UnitTestType.EDIT_MODE).OrderBy(n => n.GroupName ?? "", StringComparer.Ordinal).ToList();
        m_playNodes = m_allNodes.Where(n => n.UnitTestType != UnitTestType.EDIT_MODE).OrderBy(n => n.GroupName ?? "", StringComparer.Ordinal).ToList();
    }

    void AddNodeInfoToDictionary()
    {
        m_nodeInfoGroupEDIT = Group(m_editNodes);
        m_nodeInfoGroupPLAY = Group(m_playNodes);
    }

    static Dictionary<string, List<TLUnitTestNodeInfo>> Group(List<TLUnitTestNodeInfo> nodes)
    {
        if (nodes.Count == 0) return null;
        var map = new Dictionary<string, List<TLUnitTestNodeInfo>>();
        foreach (var node in nodes)
        {
            // A marker without a group name files its test under the empty name.
            var group = node.GroupName ?? "";
            if (!map.TryGetValue(group, out var list)) map[group] = list = new List<TLUnitTestNodeInfo>();
            list.Add(node);
        }
        return map;
    }

    void SortNodeInfoDictionaries()
    {
        foreach (var map in new[] { m_nodeInfoGroupEDIT, m_nodeInfoGroupPLAY })
        {
            if (map == null) continue;
            foreach (var list in map.Values) list.Sort((a, b) => a.Priority.CompareTo(b.Priority));
        }
    }

    // ----- running -----

    /// <summary>The edit-mode run: each test is called with its callback, and the next waits until it has finished.</summary>
    public IEnumerator RunAllMethodsEdit()
    {
        if (m_nodeInfoGroupEDIT == null) yield break;
        foreach (var group in m_nodeInfoGroupEDIT.Values.ToList())
        {
            foreach (var node in group.ToList())
            {
                Invoke(node);
                while (!node.OnFinishedCallback) yield return null;
            }
        }
    }

    static void Invoke(TLUnitTestNodeInfo node)
    {
        try
        {
            node.MethodInfo.Invoke(null, new object[] { node.Callback });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The test's own error goes out as it was raised, not wrapped.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>Nothing runs the play-mode tests; they are collected and listed only.</summary>
    public void InvokeAllTestMethods() { }

    // ----- results -----

    /// <summary>Writes the results of one map as "TovrelUnitTestResults_" + modeType + ".json"; nothing for an empty map.</summary>
    public void SaveToJson(Dictionary<string, List<TLUnitTestNodeInfo>> dictionaryNodeInfo, string modeType)
    {
        if (dictionaryNodeInfo == null || dictionaryNodeInfo.Count == 0) return;
        var records = new NodeList();
        foreach (var group in dictionaryNodeInfo)
            foreach (var node in group.Value)
                records.UnitTestInfo.Add(new TovrelUnitTestInfo { GroupName = node.GroupName, TestName = node.TestName, Priority = node.Priority, Result = node.OutputCallback });
        if (records.UnitTestInfo.Count == 0) return;
        if (!IsPlainFileNamePart(modeType))
        {
            Log.Warning("[TLUnitTestNodeManager] the mode label is not a plain file-name part; no results file is written.");
            return;
        }
        FileUtils.CreateWriteTextFile(ResultsFolder, RESULTS_FILE_PREFIX + modeType + RESULTS_FILE_EXTENSION, PlainJson.ToJson(records, indented: true));
    }

    /// <summary>"TLTools" then "tmp" inside the data folder.</summary>
    public static string ResultsFolder => Path.Combine(DataFolder.Current.Root, Path.Combine(RESULTS_FOLDER, RESULTS_SUBFOLDER));

    static bool IsPlainFileNamePart(string text) =>
        text != null && !text.Contains("..") && text.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && text.IndexOfAny(['/', '\\', ':']) < 0;

    /// <summary>Every class of the system's assembly and of loaded assemblies that refer to it (only those can carry the marker).</summary>
    static IEnumerable<Type> LoadedTypes()
    {
        var own = typeof(TLUnitTestAttribute).Assembly;
        var ownName = own.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != own && !assembly.GetReferencedAssemblies().Any(r => r.Name == ownName)) continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray();
            }
            foreach (var type in types) yield return type;
        }
    }
}
