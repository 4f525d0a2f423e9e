namespace Engine.Android;

/// <summary>
/// Messages from the native side (an object name, a method name, one text argument), delivered on the main
/// thread in the next frame to every <see cref="INativeMessageReceiver"/> on the active scene object of that
/// name. A message for a missing object is logged and dropped. Safe to send from any thread.
/// </summary>
public static class NativeMessageRelay
{
    public static void Send(string objectName, string methodName, string text)
    {
        var loop = EngineLoop.Current;
        if (loop == null)
        {
            Log.Warning($"Native message '{methodName}' for '{objectName}' dropped: no engine loop is running.");
            return;
        }
        loop.Dispatcher.Post(() => Deliver(loop, objectName, methodName, text ?? ""));
    }

    /// <summary>Delivers now; the number of receivers that heard it.</summary>
    internal static int Deliver(EngineLoop loop, string objectName, string methodName, string text)
    {
        var target = objectName == null ? null : loop.Scenes.FindObject(objectName);
        if (target == null)
        {
            // The argument is not logged: it may carry an id or a token.
            Log.Warning($"Native message '{methodName}' dropped: no active object named '{objectName}'.");
            return 0;
        }
        var receivers = target.GetComponents<INativeMessageReceiver>();
        if (receivers.Count == 0)
        {
            Log.Warning($"Native message '{methodName}' dropped: '{objectName}' has no receiver.");
            return 0;
        }
        foreach (var receiver in receivers)
        {
            try { receiver.OnNativeMessage(methodName, text); }
            catch (Exception e) { Log.Exception(e, $"Native message '{methodName}' to '{objectName}'"); }
        }
        return receivers.Count;
    }
}
