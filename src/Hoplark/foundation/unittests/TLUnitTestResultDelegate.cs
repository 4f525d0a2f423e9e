/*
 * Records a callback's outcome on the node it was given. Both methods write the result before the
 * finished flag, so code that waits for the flag finds the result already set.
 */
namespace TLCore.UnitTest;

/// <summary>Turns a test's report into its node's result and finished flags.</summary>
public sealed class TLUnitTestResultDelegate : TLUnitTestCallback.IDelegate
{
    readonly TLUnitTestNodeInfo m_node;

    public TLUnitTestResultDelegate(TLUnitTestNodeInfo node) => m_node = node;

    public void OnSuccess(string callerName, string callerPath, int callerLineNumber)
    {
        m_node.OutputCallback = true;
        m_node.OnFinishedCallback = true;
    }

    public void OnFailure(string callerName, string callerPath, int callerLineNumber)
    {
        m_node.OutputCallback = false;
        m_node.OnFinishedCallback = true;
    }
}
