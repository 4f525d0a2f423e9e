namespace TLCore.UnitTest;

public sealed partial class TLUnitTestNodeManager
{
    /// <summary>One line of the results file.</summary>
    public sealed class TovrelUnitTestInfo
    {
        public string GroupName;
        public string TestName;
        public int Priority;
        public bool Result;
    }
}
