/*
 * Wraps the current engine loop's scene manager, so that calls made with no loop running, or with
 * a scene name it does not know, do nothing.
 */
using Engine;

namespace TLGameplay;

/// <summary>Scene loading helpers that answer false instead of failing.</summary>
public static class SceneHelper
{
    static SceneManager Scenes => EngineLoop.Current?.Scenes;

    public static void ReloadScene()
    {
        var scenes = Scenes;
        if (scenes?.ActiveScene != null) scenes.Load(scenes.ActiveScene.Name, LoadMode.Single);
    }

    public static bool LoadSceneByName(string name, LoadMode mode)
    {
        if (!IsSceneValid(name)) return false;
        // IsSceneValid has already answered false when there is no loop, so Scenes is not null
        // here.
        Scenes.Load(name, mode);
        return true;
    }

    public static bool IsSceneValid(string name) => Scenes?.IsRegistered(name) ?? false;

    public static bool UnloadScene(string name)
    {
        var scenes = Scenes;
        var scene = scenes?.LoadedScenes.FirstOrDefault(s => s.Name == name);
        if (scene == null) return false;
        scenes.UnloadAsync(scene);
        // True means the unload has been requested, not that it has finished.
        return true;
    }
}
