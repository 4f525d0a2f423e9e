namespace Engine.Rendering;

/// <summary>What draws a frame: the window, or a test's recorder.</summary>
public interface IDisplay
{
    void Draw(EngineLoop loop);
}
