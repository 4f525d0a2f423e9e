using System.Runtime.CompilerServices;

namespace TLCore.UnitTest;

/// <summary>What a test reports through: success or failure, with where it was reported from.</summary>
public sealed partial class TLUnitTestCallback
{
    IDelegate m_delegate;

    public void Initialise(IDelegate del) => m_delegate = del;

    public void Success([CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLineNumber = 0) =>
        m_delegate?.OnSuccess(callerName, callerPath, callerLineNumber);

    public void Failed([CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLineNumber = 0) =>
        m_delegate?.OnFailure(callerName, callerPath, callerLineNumber);
}
