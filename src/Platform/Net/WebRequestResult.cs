namespace Engine.Net;

public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    /// <summary>An answer with a status below 400.</summary>
    Success,
    /// <summary>No whole answer: no connection, a dropped connection, a time-out or a bad address.</summary>
    ConnectionError,
    /// <summary>A whole answer with a status of 400 or more.</summary>
    ProtocolError,
    /// <summary>Stopped by <see cref="WebRequest.Abort"/>.</summary>
    Aborted,
}
