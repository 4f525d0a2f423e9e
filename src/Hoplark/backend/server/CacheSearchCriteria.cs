namespace TLServer.Server;

/// <summary>A search of the object cache: every held document of a class whose listed fields match.</summary>
public sealed class CacheSearchCriteria
{
    public Type type;
    public Dictionary<string, string> fieldData = new();
    public bool includeInServerResponse;

    public CacheSearchCriteria() { }

    public CacheSearchCriteria(Type type, bool includeInServerResponse = false)
    {
        this.type = type;
        this.includeInServerResponse = includeInServerResponse;
    }
}
