using Engine;

/// <summary>The level-complete screen's continue button: the capture scene starts over.</summary>
public sealed class CPILevelCompleteScreen : Component
{
    public void PressedContinue()
    {
        var scenes = SceneObject.Loop.Scenes;
        if (scenes.ActiveScene != null) scenes.Load(scenes.ActiveScene.Name);
    }
}
