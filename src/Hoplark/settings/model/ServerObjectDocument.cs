using TLServer.Server;

namespace TLServer.Requests;

/// <summary>A backend document: a mapped object with the document header, which orders copies of it.</summary>
public class ServerObjectDocument : ServerObjectBase
{
    static readonly string[] s_headerKeys = { "object_id", "object_type", "deleted_on", "created_on", "updated_on" };

    public string objectID;
    public string objectType;
    public long deletedOn;
    public long createdOn;
    public long updatedOn;
    /// <summary>Created locally by <see cref="Initialise"/>, not received.</summary>
    public bool isTempObject;

    /// <summary>True when the cached copy is missing or not a document; false when it refuses to be replaced; else whether it is strictly older.</summary>
    public override bool IsNewer(ServerObjectBase serverObjectBase)
    {
        if (serverObjectBase is not ServerObjectDocument cached) return true;
        if (cached.DisableOverwriteCache()) return false;
        return cached.updatedOn < updatedOn;
    }

    public override void Initialise(string generatedID)
    {
        isTempObject = true;
        objectID = generatedID;
        objectType = ServerObjectFactory.GetObjectType(GetType());
    }

    protected override void AddMappings()
    {
        AddMapping("object_id", nameof(objectID), false);
        AddMapping("object_type", nameof(objectType), false);
        AddMapping("deleted_on", nameof(deletedOn), false);
        AddMapping("created_on", nameof(createdOn), false);
        AddMapping("updated_on", nameof(updatedOn), false);
    }

    /// <summary>Parses only the header, so that id, type and times are known before the rest.</summary>
    public override void ParseResponePartial(Dictionary<string, object> responseData, bool initEmptyArrays) =>
        ParseResponseForKeys(responseData, s_headerKeys, initEmptyArrays);

    public override string GetObjectID() => objectID;

    /// <summary>A cached copy that answers true is never replaced.</summary>
    public virtual bool DisableOverwriteCache() => false;
}
