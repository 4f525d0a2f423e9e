using System.Collections.Concurrent;
using Engine;

namespace HTTP;

/// <summary>Calls the completions of finished requests on the main thread, oldest first, every frame.</summary>
public class ResponseCallbackDispatcher : Component
{
    public const string OBJECT_NAME = "HTTPResponseCallbackDispatcher";

    static ResponseCallbackDispatcher s_singleton;
    static SceneObject s_singletonObject;
    static EngineLoop s_loop;

    public readonly ConcurrentQueue<Request> requests = new();

    /// <summary>The dispatcher of the current loop, made on first use and kept across scene loads.</summary>
    public static ResponseCallbackDispatcher Singleton
    {
        get
        {
            var loop = EngineLoop.Current;
            if (s_singleton == null || s_singleton.IsDestroyed || s_loop != loop)
            {
                s_singletonObject = new SceneObject(OBJECT_NAME);
                s_singletonObject.KeepAcrossLoads();
                s_singleton = s_singletonObject.AddComponent<ResponseCallbackDispatcher>();
                s_loop = loop;
            }
            return s_singleton;
        }
    }

    protected override void OnUpdate()
    {
        while (requests.TryDequeue(out var request))
        {
            try { request.completedCallback?.Invoke(request); }
            catch (Exception e) { Log.Exception(e, "HTTP completion"); }
        }
    }
}
