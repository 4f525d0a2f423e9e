/*
 * Carries one test from discovery to the results file. TLUnitTestNodeManager makes a node for each
 * marked method, and the constructor copies the marker's values so that grouping and sorting need
 * no further reflection. Only the two result flags change afterwards: the edit-mode run waits on
 * one, and SaveToJson writes the other as Result.
 */
using System.Reflection;

namespace TLCore.UnitTest;

/// <summary>One discovered test: where it is, its marker's values, its callback and its result flags.</summary>
public sealed class TLUnitTestNodeInfo
{
    readonly int m_priotity;
    readonly string m_groupName;
    readonly string m_testName;
    readonly string m_className;
    readonly string m_methodName;
    /// <summary>
    /// Starts false, so a test that has not run is written as not passed.
    /// </summary>
    bool m_outputCallback;
    /// <summary>
    /// RunAllMethodsEdit calls the next test only once this is true; a test that never reports
    /// holds up the run.
    /// </summary>
    bool m_onFinishedCallback;
    readonly TLUnitTestCallback m_callback;
    readonly MethodInfo m_methodInfo;
    readonly UnitTestType m_unitTestType;

    public TLUnitTestNodeInfo(string className, string methodName, MethodInfo methodInfo, TLUnitTestCallback callback)
    {
        m_className = className;
        m_methodName = methodName;
        m_methodInfo = methodInfo;
        m_callback = callback;
        // Without a marker this is 0, while a marker that gives no priority yields -1 and sorts
        // earlier.
        m_priotity = GetMethodAttributeValue<TLUnitTestAttribute, int>(methodInfo, a => a.Priority);
        m_groupName = GetMethodAttributeValue<TLUnitTestAttribute, string>(methodInfo, a => a.GroupName);
        m_testName = GetMethodAttributeValue<TLUnitTestAttribute, string>(methodInfo, a => a.TestName);
        m_unitTestType = GetMethodAttributeValue<TLUnitTestAttribute, UnitTestType>(methodInfo, a => a.TestType);
    }

    public int Priority => m_priotity;
    public string GroupName => m_groupName;
    public string TestName => m_testName;
    public string ClassName => m_className;
    public string MethodName => m_methodName;
    public TLUnitTestCallback Callback => m_callback;
    public MethodInfo MethodInfo => m_methodInfo;
    public UnitTestType UnitTestType => m_unitTestType;

    /// <summary>The test's result, true when it passed.</summary>
    public bool OutputCallback
    {
        get => m_outputCallback;
        set => m_outputCallback = value;
    }

    /// <summary>Whether the test has finished.</summary>
    public bool OnFinishedCallback
    {
        get => m_onFinishedCallback;
        set => m_onFinishedCallback = value;
    }

    /// <summary>The selected value of the routine's first marker of that type; the value type's default without one.</summary>
    public static TValue GetMethodAttributeValue<TAttribute, TValue>(MethodInfo method, Func<TAttribute, TValue> valueSelector) where TAttribute : Attribute
    {
        // The marker may be repeated on a method, but only the first one found is used.
        var marker = method?.GetCustomAttributes(typeof(TAttribute), true).OfType<TAttribute>().FirstOrDefault();
        return marker != null ? valueSelector(marker) : default;
    }
}
