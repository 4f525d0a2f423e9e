namespace TLCore.UnitTest;

public sealed partial class TLUnitTestNodeManager
{
    /// <summary>The results file: every test's record.</summary>
    public sealed class NodeList
    {
        public List<TovrelUnitTestInfo> UnitTestInfo = new();
    }
}
