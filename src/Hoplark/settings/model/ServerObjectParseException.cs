namespace TLServer.Requests;

/// <summary>A table that cannot be mapped into an object: text that is not a number, a number out of range, a bad list element, too deep a nesting.</summary>
public sealed class ServerObjectParseException : FormatException
{
    public ServerObjectParseException(string message) : base(message) { }
}
