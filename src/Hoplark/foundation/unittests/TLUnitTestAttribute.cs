namespace TLCore.UnitTest;

/// <summary>Marks a routine as an in-game test: its group, its name, its order in the group and its mode.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class TLUnitTestAttribute : Attribute
{
    readonly string m_groupName;
    readonly string m_testName;
    readonly int m_priority;
    bool m_output;
    readonly UnitTestType m_testType;

    public TLUnitTestAttribute(UnitTestType testType, string groupName, string testName, int priority = -1)
    {
        m_testType = testType;
        m_groupName = groupName;
        m_testName = testName;
        m_priority = priority;
    }

    public string GroupName => m_groupName;
    public string TestName => m_testName;
    public int Priority => m_priority;
    public UnitTestType TestType => m_testType;

    /// <summary>A result slot for test code; the runner neither reads nor writes it.</summary>
    public bool Output
    {
        get => m_output;
        set => m_output = value;
    }
}
