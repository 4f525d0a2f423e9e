namespace Engine.Audio;

/// <summary>The ears of the scene. Its statics set the loudness of everything and pause all sound.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Master gain over every source of the current loop, 0..1.</summary>
    public static float Volume
    {
        get => EngineLoop.Current?.Audio.ListenerVolume ?? 1f;
        set { if (EngineLoop.Current != null) EngineLoop.Current.Audio.ListenerVolume = value; }
    }

    /// <summary>While true no source of the current loop advances or is heard.</summary>
    public static bool Pause
    {
        get => EngineLoop.Current?.Audio.ListenerPaused ?? false;
        set { if (EngineLoop.Current != null) EngineLoop.Current.Audio.ListenerPaused = value; }
    }

    protected internal override void OnEnabled() => SceneObject.Loop.Audio.Listener ??= this;

    protected internal override void OnDisabled()
    {
        if (SceneObject.Loop.Audio.Listener == this) SceneObject.Loop.Audio.Listener = null;
    }
}
