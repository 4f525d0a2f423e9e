/*
 * Separates a test's report from its recording: the callback's Success and Failed forward here
 * with the caller's location.
 */
namespace TLCore.UnitTest;

public sealed partial class TLUnitTestCallback
{
    /// <summary>Who hears a test's report.</summary>
    public interface IDelegate
    {
        void OnSuccess(string callerName, string callerPath, int callerLineNumber);
        void OnFailure(string callerName, string callerPath, int callerLineNumber);
    }
}
