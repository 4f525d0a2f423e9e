namespace Engine.Android;

/// <summary>A component that hears messages the native side sends to its scene object.</summary>
public interface INativeMessageReceiver
{
    void OnNativeMessage(string method, string argument);
}
