namespace TLServer.Server;

/// <summary>The payload's declared fields; the payload itself is built as a table.</summary>
public sealed class AuthPayload
{
    public string install_id;
    public string game_id;
    public string game_edition_id;
    public string game_edition_version;
    public string request_data;
}
