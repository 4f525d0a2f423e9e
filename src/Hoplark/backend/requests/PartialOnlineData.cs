/*
 * Posts the journal tables under "queue", together with the object types to be returned, and
 * reports through error or success without a cache callback.
 */
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>The journal upload: POST "partial-online-data".</summary>
public static class PartialOnlineData
{
    public class PartialOnlineDataOptions : BaseOptions
    {
        /// <summary>One table per pending journal entry, in index order.</summary>
        public List<Dictionary<string, object>> m_data;
        public string[] m_returnedTypes;

        public override void UpdateArgs(Dictionary<string, object> args)
        {
            base.UpdateArgs(args);
            // Copies the list but not the tables in it: later additions to m_data miss this
            // request, while edits to a table show. Null gives an empty list, so the key is
            // present.
            args["queue"] = m_data?.Cast<object>().ToList() ?? new List<object>();
            args["returned_object_types"] = m_returnedTypes?.Cast<object>().ToList() ?? new List<object>();
        }
    }

    public static void SendPartialOnlineData(PartialOnlineDataOptions options,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success)
    {
        RequestQueueing.Queue(RequestQueueing.Make("POST", "partial-online-data"), options ?? new PartialOnlineDataOptions(), error, success, null);
    }
}
